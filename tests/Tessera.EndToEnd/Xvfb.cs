using System.Diagnostics;

namespace Tessera.EndToEnd;

/// <summary>A virtual X screen for the real window; one per test run.</summary>
public sealed class Xvfb : IDisposable
{
    private readonly Process? process;

    public Xvfb()
    {
        if (!Tool.Exists("Xvfb"))
            throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb; ./test.sh installs it as root)");
        for (int display = 91; display < 140; display++)
        {
            // A display is taken while the server named in its lock file runs; a killed server leaves
            // its lock and socket behind, and a new server replaces them.
            if (LockOwnerAlive(display)) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb")
            {
                ArgumentList = { $":{display}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (int i = 0; i < 50 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{display}") && LockPid(display) == p.Id)
                {
                    process = p;
                    Display = $":{display}";
                    return;
                }
                Thread.Sleep(100);
            }
            if (!p.HasExited) p.Kill();
        }
        throw new InvalidOperationException("could not start Xvfb on any display");
    }

    public string Display { get; } = "";

    private static int? LockPid(int display)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{display}-lock").Trim(), out int pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private static bool LockOwnerAlive(int display)
    {
        int? pid = LockPid(display);
        if (pid is null) return File.Exists($"/tmp/.X{display}-lock");
        if (pid < 0) return true;
        try
        {
            using var owner = Process.GetProcessById(pid.Value);
            return !owner.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process?.Dispose();
    }
}

public static class Tool
{
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));

    /// <summary>Runs a tool to completion and returns its standard output.</summary>
    public static string Run(string display, string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20000);
        return output;
    }
}
