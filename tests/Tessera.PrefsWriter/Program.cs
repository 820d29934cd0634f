using System.Globalization;
using Tessera.Game.Persistence;

// Usage: Tessera.PrefsWriter DATA_DIR KEYS
// Each round stores the round number under every plain key "k0".."kN-1" and the secure keys "gen" and
// "text", commits them in one save and then prints the round number.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Tessera.PrefsWriter DATA_DIR KEYS");
    return 2;
}

string dir = args[0];
int keys = int.Parse(args[1], CultureInfo.InvariantCulture);
SaveManager.Open(dir);
int round = SaveManager.GetIntValue("gen");
string padding = new('x', 400);
while (true)
{
    round++;
    string text = round.ToString(CultureInfo.InvariantCulture);
    for (int i = 0; i < keys; i++) PlainPreferences.SetString("k" + i.ToString(CultureInfo.InvariantCulture), text + ":" + padding);
    SaveManager.SetValue(round, "gen");
    SaveManager.SetString("text", text + padding);
    SaveManager.SavePrefs();
    Console.Out.WriteLine(text);
    Console.Out.Flush();
}
