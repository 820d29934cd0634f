/*
 * Plays one sound effect through the audio probe in a child process and reads the result from a
 * wave file instead of a loudspeaker. Play writes the OpenAL settings, starts the probe through
 * Run, then runs sox on the wave file and parses the peak from its report. The tests vary the
 * effects volume and the driver name, and check the peak or the probe's printed text.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tessera.EndToEnd.Shell;

/// <summary>
/// Real sound output: the game's audio path plays through OpenAL pointed at a wave file, which sox measures.
/// </summary>
public class SoundOutputTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-sound-");
    private string folder => temp.Path;

    public void Dispose()
    {
        temp.Dispose();
    }

    private static string Assets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "assets");
    }

    private static (int exit, string output) Run(string file, IEnumerable<string> arguments, Dictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) start.Environment[k] = v;
        // The result puts standard output before standard error whatever order they were written
        // in; the tap test relies on this when it checks how the text starts.
        using var process = Process.Start(start)!;
        // Reading starts before the wait, because a child with a full, unread pipe would block and
        // run into the limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), file + " did not finish");
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Plays <paramref name="effect"/> at the effects volume and returns the peak amplitude heard.</summary>
    private (string output, double peak) Play(string effect, float fxVolume, string driver = "wave")
    {
        string wav = Path.Combine(folder, "out.wav");
        string conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers={driver}\n[wave]\nfile={wav}\n");
        string probe = Path.Combine(AppContext.BaseDirectory, "Tessera.AudioProbe.dll");
        // The invariant culture keeps the decimal point, so 0.5 is passed as "0.5" under a locale
        // that writes a comma.
        var (exit, output) = Run("dotnet", new[] { probe, Assets(), effect, fxVolume.ToString(CultureInfo.InvariantCulture) },
            new() { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = driver });
        Assert.True(exit == 0, output);
        // NaN stands for "no wave file". Comparisons with NaN are false, so neither the loud nor
        // the quiet check can pass by accident.
        if (!File.Exists(wav)) return (output, double.NaN);
        var (_, stat) = Run("sox", new[] { wav, "-n", "stat" });
        var line = stat.Split('\n').First(l => l.StartsWith("Maximum amplitude", StringComparison.Ordinal));
        return (output, double.Parse(line.Split(':')[1].Trim(), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheTapEffectIsAudibleAndSilentAtEffectsVolumeZero()
    {
        var (output, loud) = Play("Tap", 1f);
        Assert.StartsWith("audio", output);
        Assert.True(loud > 0.1, $"peak {loud}");

        var (_, quiet) = Play("Tap", 0f);
        Assert.True(quiet < 0.001, $"peak {quiet}");
    }

    [Fact]
    public void WithoutAnAudioDeviceTheGameRunsSilentlyAndSaysSoOnce()
    {
        var (output, _) = Play("Tap", 1f, driver: "nosuchdriver");
        Assert.Contains("silent", output);
        // Splitting into lines and asking for a single match makes a repeated warning fail as well
        // as a missing one.
        Assert.Single(output.Split('\n'), l => l.Contains("without sound"));
    }
}
