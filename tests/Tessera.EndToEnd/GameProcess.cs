using System.Diagnostics;
using System.Text;

namespace Tessera.EndToEnd;

/// <summary>The real executable, started in a virtual screen with a data folder of its own.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder log = new();

    public GameProcess(string display, string dataDir, params string[] args) : this(display, dataDir, null, args) { }

    /// <param name="setup">Changes the start before it happens (environment, a command to run the game under).</param>
    public GameProcess(string display, string dataDir, Action<ProcessStartInfo>? setup, params string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Tessera.dll");
        if (!File.Exists(exe)) throw new FileNotFoundException("the game was not built beside the tests", exe);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(exe);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // no sound card here: the game must run silently
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // no region lookup leaves the machine: a closed local port answers nothing
        psi.Environment["TESSERA_REGION_URL"] = "http://127.0.0.1:9";
        setup?.Invoke(psi);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Log { get { lock (log) return log.ToString(); } }

    /// <summary>True when the game ended in time; its output is then read to the end.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit(); // the redirected output's last lines arrive after the exit
        return true;
    }

    public int ExitCode => process.ExitCode;

    public bool HasExited => process.HasExited;

    /// <summary>Waits until a file exists and is no longer growing.</summary>
    public static bool WaitForFile(string path, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        long last = -1;
        while (DateTime.UtcNow < end)
        {
            if (File.Exists(path))
            {
                long len = new FileInfo(path).Length;
                if (len > 0 && len == last) return true;
                last = len;
            }
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>Ends the game at once with SIGKILL: nothing of it runs on the way out.</summary>
    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill();
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
