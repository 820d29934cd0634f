using System.Diagnostics;

namespace Tessera.EndToEnd.Shell;

/// <summary>
/// The settings in the real window: the music slider dragged to the left end silences the music in
/// OpenAL's wave output, and the game starts silent again next time; the language window writes
/// every language's name in its own script, the fallback face loaded only then.
/// </summary>
public sealed class SettingsOnScreenTests : IClassFixture<XvfbFixture>, IDisposable
{
    // The small settings window in the default 540 x 960 window: the gear right of the back arrow,
    // and the music slider's right end (the handle at full volume).
    private const int GearX = 115, GearY = 48, HandleX = 400, SliderY = 320;
    private static readonly (byte r, byte g, byte b) GearGrey = (230, 232, 240);
    // The settings window's language button (top right), and in the language window it opens the
    // bottom row's buttons, Japanese and Chinese, their names white on grey.
    private const int LanguageX = 438, LanguageY = 255, NamesY0 = 628, NamesY1 = 664;
    private static readonly (int x0, int x1) Japanese = (80, 255), Chinese = (287, 460);
    private static readonly (byte r, byte g, byte b) White = (255, 255, 255);

    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-e2e-settings-");
    private string dir => temp.Path;

    public SettingsOnScreenTests(XvfbFixture x) => this.x = x;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TESSERA_SCREENSHOT_DIR", null);
        temp.Dispose();
    }

    private PaintingOnScreenTests.Window Start(string wav, string shots)
    {
        string conf = Path.Combine(dir, Path.GetFileNameWithoutExtension(wav) + ".conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        return new PaintingOnScreenTests.Window(x.Screen.Display, Path.Combine(dir, "data"), shots, psi =>
        {
            psi.Environment["ALSOFT_CONF"] = conf;
            psi.Environment["ALSOFT_DRIVERS"] = "wave";
        });
    }

    /// <summary>The loudest sample written to the wave file over the next <paramref name="seconds"/>.</summary>
    private static double PeakOver(string wav, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!(File.Exists(wav) && new FileInfo(wav).Length > 8192) && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.True(File.Exists(wav), "no wave output");
        long from = new FileInfo(wav).Length;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return WaveFile.Peak(wav, from, new FileInfo(wav).Length);
    }

    [Fact]
    public void TheLanguageWindowWritesJapaneseAndChineseInTheirOwnScripts()
    {
        using var w = new PaintingOnScreenTests.Window(x.Screen.Display, Path.Combine(dir, "data"), Path.Combine(dir, "shots"));
        w.WaitFor(s => s.Count(GearGrey, GearX - 50, GearY - 40, GearX + 50, GearY + 40) > 2000, "the painting screen's gear");
        var board = w.Shot();
        w.Click(GearX, GearY);
        w.WaitForStill(s => !s.SameAs(board, LanguageX - 30, LanguageY - 15, LanguageX + 30, LanguageY + 15), "the settings window", LanguageX, LanguageY);
        w.Click(LanguageX, LanguageY);
        int Names(Screenshot s, (int x0, int x1) button) => s.Count(White, button.x0, NamesY0, button.x1, NamesY1, 40);
        var names = w.WaitForStill(s => Names(s, Japanese) > 40 && Names(s, Chinese) > 40, "日本語 and 简体中文 written", Japanese.x1, NamesY0);
        Assert.InRange(Names(names, Japanese), 41, 3000);
    }

    [Fact]
    public void DraggingTheMusicSliderToZeroSilencesTheMusicForGood()
    {
        string wav = Path.Combine(dir, "first.wav");
        using (var w = Start(wav, Path.Combine(dir, "shots1")))
        {
            w.WaitFor(s => s.Count(GearGrey, GearX - 50, GearY - 40, GearX + 50, GearY + 40) > 2000, "the painting screen's gear");
            Thread.Sleep(1500);
            double playing = PeakOver(wav, 1.5);
            Assert.True(playing > 0.01, $"the music is not heard (peak {playing})\n{w.Log}");

            // The settings window has covered the slider's place on the board at rest, and stopped growing.
            var board = w.Shot();
            w.Click(GearX, GearY);
            w.WaitForStill(s => !s.SameAs(board, HandleX - 60, SliderY - 20, HandleX + 20, SliderY + 20), "the settings window", HandleX, SliderY);
            w.DragBy(HandleX, SliderY, -300);
            Thread.Sleep(1500);
            double silent = PeakOver(wav, 2);
            Assert.True(silent < 0.001, $"music still heard after the slider went to 0 (peak {silent})\n{w.Log}");
        }

        string again = Path.Combine(dir, "second.wav");
        using (var w = Start(again, Path.Combine(dir, "shots2")))
        {
            w.WaitFor(s => s.Count(GearGrey, GearX - 50, GearY - 40, GearX + 50, GearY + 40) > 2000, "the painting screen's gear");
            Thread.Sleep(1500);
            double restarted = PeakOver(again, 2);
            Assert.True(restarted < 0.001, $"music heard after a restart (peak {restarted})\n{w.Log}");
        }
    }
}

/// <summary>Reads samples of a wave file that is still being written (its header's lengths may not be final yet).</summary>
internal static class WaveFile
{
    public static double Peak(string path, long from, long to)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var header = new byte[Math.Min(4096, f.Length)];
        f.ReadExactly(header);
        int format = 1, bits = 16;
        long data = -1;
        for (int i = 12; i + 8 <= header.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(header, i, 4);
            int size = BitConverter.ToInt32(header, i + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(header, i + 8);
                bits = BitConverter.ToUInt16(header, i + 22);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(header, i + 32);
            }
            if (id == "data")
            {
                data = i + 8;
                break;
            }
            i += 8 + size;
        }
        Assert.True(data > 0, "no data chunk in " + path);
        int width = bits / 8;
        from = Math.Max(from, data);
        from = data + (from - data) / width * width;
        f.Position = from;
        var buffer = new byte[Math.Max(0, to - from)];
        int read = f.Read(buffer, 0, buffer.Length);
        double peak = 0;
        for (int i = 0; i + width <= read; i += width)
        {
            double v = (format, bits) switch
            {
                (3, 32) => Math.Abs(BitConverter.ToSingle(buffer, i)),
                (_, 16) => Math.Abs(BitConverter.ToInt16(buffer, i) / 32768.0),
                (_, 8) => Math.Abs((buffer[i] - 128) / 128.0),
                (_, 32) => Math.Abs(BitConverter.ToInt32(buffer, i) / 2147483648.0),
                _ => 0,
            };
            peak = Math.Max(peak, v);
        }
        return peak;
    }
}
