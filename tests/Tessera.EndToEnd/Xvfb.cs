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
        for (int display = 91; display < 160; display++)
        {
            if (!Free(display)) continue;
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
                // Another run may have taken the display a moment earlier: its socket is there too,
                // but the lock names its server, and ours is about to give up.
                if (File.Exists($"/tmp/.X11-unix/X{display}") && LockHolder(display) == p.Id && !p.HasExited)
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

    /// <summary>A display name no server holds now (neither lock nor socket).</summary>
    public static string UnusedDisplay()
    {
        for (int display = 7; display < 90; display++)
            if (!File.Exists($"/tmp/.X{display}-lock") && !File.Exists($"/tmp/.X11-unix/X{display}")) return $":{display}";
        throw new InvalidOperationException("every display number from 7 to 89 is taken");
    }

    /// <summary>
    /// A display is free when no live server holds its lock; the lock and socket of a server that
    /// died without cleaning up are removed.
    /// </summary>
    private static bool Free(int display)
    {
        string lockFile = $"/tmp/.X{display}-lock", socket = $"/tmp/.X11-unix/X{display}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && Alive(pid)) return false;
            File.Delete(lockFile);
            if (File.Exists(socket)) File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static int LockHolder(int display)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{display}-lock").Trim(), out int pid) ? pid : -1; }
        catch (IOException) { return -1; }
    }

    private static bool Alive(int pid)
    {
        try { return !Process.GetProcessById(pid).HasExited; }
        catch (ArgumentException) { return false; }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (process is { HasExited: false })
        {
            // SIGTERM lets the server remove its lock and socket; SIGKILL only if it will not go
            kill(process.Id, 15);
            if (!process.WaitForExit(5000)) process.Kill();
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
