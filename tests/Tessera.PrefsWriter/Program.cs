using System.Globalization;
using Tessera.Game.Cloud;
using Tessera.Game.Persistence;

// Usage: Tessera.PrefsWriter DATA_DIR KEYS [apply]
// Each round stores the round number under every plain key "k0".."kN-1" and the secure keys "gen" and
// "text", commits them in one save and then prints the round number.
// With "apply", each round instead applies a cloud record in turn of side "a" (odd rounds) or "b"
// (even rounds): "gen" = the round, KEYS ints "a0".. or "b0".. holding the round, and "text" =
// the side and the round. Applying one side removes the other side's keys.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Tessera.PrefsWriter DATA_DIR KEYS [apply]");
    return 2;
}

string dir = args[0];
int keys = int.Parse(args[1], CultureInfo.InvariantCulture);
bool apply = args.Length > 2 && args[2] == "apply";
SaveManager.Open(dir);
// Applying must hold even a store that would commit after every single write.
if (apply && SaveManager.Secure.Store is SqlitePreferenceStore sqlite) sqlite.AutoSaveDelay = TimeSpan.Zero;
var cloud = CloudSaveManager.Create(new FolderGameServices(PlayerProfile.Load(dir), answer => answer()), "tessera_save");
int round = SaveManager.GetIntValue("gen");
string padding = new('x', 400);
while (true)
{
    round++;
    string text = round.ToString(CultureInfo.InvariantCulture);
    if (apply)
    {
        string side = round % 2 == 1 ? "a" : "b";
        var record = new SaveFile { SaveDate = "2025-01-01 00:00:00" };
        record.Ints.Add("gen", round);
        for (int i = 0; i < keys; i++) record.Ints.Add(side + i.ToString(CultureInfo.InvariantCulture), round);
        record.Strings.Add("text", side + text + padding);
        SaveFileText.Seal(record);
        cloud.UseDownload(record, DateTime.UtcNow);
    }
    else
    {
        for (int i = 0; i < keys; i++) PlainPreferences.SetString("k" + i.ToString(CultureInfo.InvariantCulture), text + ":" + padding);
        SaveManager.SetValue(round, "gen");
        SaveManager.SetString("text", text + padding);
        SaveManager.SavePrefs();
    }
    Console.Out.WriteLine(text);
    Console.Out.Flush();
}
