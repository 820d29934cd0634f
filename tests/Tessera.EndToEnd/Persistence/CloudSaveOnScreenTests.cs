using System.Text.Json;
using Tessera.Game.Cloud;
using Tessera.Game.Persistence;

namespace Tessera.EndToEnd;

/// <summary>
/// Two installations of the real game, each with its own data folder, on one cloud folder: what is
/// played on one reaches the other through the new-player dialog, and progress on both opens the
/// conflict dialog, whose choice is kept.
/// </summary>
public sealed class CloudSaveOnScreenTests : IClassFixture<XvfbFixture>, IDisposable
{
    // The dialogs' buttons on the default 540x960 window (a 900 x 1040 card at half scale).
    private const int KeepLocalX = 166, KeepCloudX = 373, ButtonsY = 698;
    private static readonly (byte r, byte g, byte b) Accent = (59, 120, 204);

    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-e2e-cloud-");
    private string dir => temp.Path;
    private string Cloud => Path.Combine(dir, "cloud");
    private string Data(string device) => Path.Combine(dir, device);
    private string SaveFile => Path.Combine(Cloud, "tessera_save" + FolderGameServices.SaveExtension);

    public CloudSaveOnScreenTests(XvfbFixture x) => this.x = x;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TESSERA_SCREENSHOT_DIR", null);
        temp.Dispose();
    }

    /// <summary>Stores progress the way the game does, and signs the installation in.</summary>
    private void Seed(string device, int coins)
    {
        string data = Data(device);
        SaveManager.Open(data);
        SaveManager.SetValue(100, "1_1");
        SaveManager.SetString("AllLevelsPlayed", "1_1");
        SaveManager.SetValue(SaveManager.GetIntValue("SoftCurrency") + coins, "SoftCurrency");
        SaveManager.SetValue(1, LocalSaveHelper.CompletedLevelsKey);
        SaveManager.Shutdown();
        File.WriteAllText(Path.Combine(data, PlayerProfile.FileName), JsonSerializer.Serialize(new { SignedIn = true, CloudFolder = Cloud }));
    }

    private static int Coins(string data)
    {
        SaveManager.Open(data);
        try { return SaveManager.GetIntValue("SoftCurrency"); }
        finally { SaveManager.Shutdown(); }
    }

    private int CloudCoins() => SaveFileText.Parse(File.ReadAllBytes(SaveFile), out _)!.TotalSoftCurrency;

    private static void WaitForLog(PaintingOnScreenTests.Window w, string line)
    {
        var until = DateTime.UtcNow.AddSeconds(40);
        while (!w.Log.Contains(line, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > until) throw new InvalidOperationException($"never logged \"{line}\"\n" + w.Log);
            Thread.Sleep(200);
        }
    }

    /// <summary>Waits for the dialog's blue "Keep the cloud" button, then presses the chosen one.</summary>
    private static void Choose(PaintingOnScreenTests.Window w, int buttonX)
    {
        w.WaitForStill(s => s.Count(Accent, KeepCloudX - 60, ButtonsY - 15, KeepCloudX + 60, ButtonsY + 15, tolerance: 6) > 2000, "the dialog's buttons", buttonX, ButtonsY);
        w.Click(buttonX, ButtonsY);
    }

    [Fact]
    public void PlayedOnOneInstallationFoundOnTheOtherAndConflictsAreChosen()
    {
        Seed("a", coins: 750);
        using (var a = new PaintingOnScreenTests.Window(x.Screen.Display, Data("a"), Path.Combine(dir, "shots-a")))
        {
            WaitForLog(a, "✅ Game saved!");
        }
        Assert.Equal(750, CloudCoins());

        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Data("b")).FullName, PlayerProfile.FileName),
            JsonSerializer.Serialize(new { SignedIn = true, CloudFolder = Cloud }));
        using (var b = new PaintingOnScreenTests.Window(x.Screen.Display, Data("b"), Path.Combine(dir, "shots-b")))
        {
            WaitForLog(b, "USE CLOUD::");
            Choose(b, KeepCloudX);
            WaitForLog(b, "✅ Game saved!");
        }
        Assert.Equal(750, Coins(Data("b")));

        // Both sides move on: B earned more in the meantime, A too; A is asked and keeps itself.
        Seed("b", coins: 50);
        Seed("a", coins: 1000);
        using (var a = new PaintingOnScreenTests.Window(x.Screen.Display, Data("a"), Path.Combine(dir, "shots-a2")))
        {
            WaitForLog(a, "Conflict CLOUD::");
            Choose(a, KeepLocalX);
            WaitForLog(a, "✅ Game saved!");
        }
        Assert.Equal(1750, Coins(Data("a")));
        Assert.Equal(1750, CloudCoins());

        // B had its own 800 but takes the cloud's.
        using (var b = new PaintingOnScreenTests.Window(x.Screen.Display, Data("b"), Path.Combine(dir, "shots-b2")))
        {
            WaitForLog(b, "Conflict CLOUD::");
            Choose(b, KeepCloudX);
            WaitForLog(b, "✅ Game saved!");
        }
        Assert.Equal(1750, Coins(Data("b")));
    }
}
