using System.Globalization;
using Tessera.CloudDevice;
using Tessera.Game.Cloud;
using Tessera.Game.Persistence;

// Usage: Tessera.CloudDevice DATA_DIR CLOUD_DIR LEVEL FIRST COUNT [COINS]
// Starts like the game: signs in to CLOUD_DIR and takes in the cloud's pictures; paints cells
// FIRST..FIRST+COUNT-1 of LEVEL, earns COINS, prints "ready", waits for a line on standard input, then quits
// like the game (uploads) and prints "done".
if (args.Length < 5)
{
    Console.Error.WriteLine("usage: Tessera.CloudDevice DATA_DIR CLOUD_DIR LEVEL FIRST COUNT");
    return 2;
}
string data = args[0], cloudDir = args[1], level = args[2];
int first = int.Parse(args[3], CultureInfo.InvariantCulture), count = int.Parse(args[4], CultureInfo.InvariantCulture);

SaveManager.Open(data);
var profile = PlayerProfile.Load(data);
profile.SignedIn = true;
profile.CloudFolder = cloudDir;
profile.Save();
var cloud = CloudSaveManager.Create(new FolderGameServices(profile, answer => answer()), "tessera_save");
cloud.SignIn(_ => { });
cloud.LoadGame(record =>
{
    if (record != null) cloud.MergeIntoDevice(record, rebuild: false);
});
Board.Paint(level, Enumerable.Range(first, count));
if (args.Length > 5) SaveManager.SetValue(SaveManager.GetIntValue("SoftCurrency") + int.Parse(args[5], CultureInfo.InvariantCulture), "SoftCurrency");
SaveManager.SavePrefs();
Console.Out.WriteLine("ready");
Console.Out.Flush();

Console.In.ReadLine();
CloudSaveManager.canSave = true;
cloud.SetAndUpload();
SaveManager.SaveAllLists();
SaveManager.Shutdown();
Console.Out.WriteLine("done");
Console.Out.Flush();
return 0;
