/*
 * Runs chronyd as a child process on a free loopback port, so that tests can fetch time over real
 * NTP. The constructor does the whole start-up: it picks a port, writes a config, starts the
 * process and polls it until a reply passes NtpPacket.Check. A failed start is reported through
 * Problem and not thrown, so callers must read Problem before they use Port.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Time;

/// <summary>A real NTP server (chronyd) serving on 127.0.0.1 without touching the system clock.</summary>
public sealed class ChronyServer : IDisposable
{
    private Process? process;
    private readonly TempFolder temp = new("tessera-chrony-");
    private string folder => temp.Path;

    public int Port { get; private set; }
    /// <summary>
    /// Null after construction means a valid reply was seen; otherwise it holds the last failure.
    /// </summary>
    public string? Problem { get; private set; }

    public ChronyServer()
    {
        string? chronyd = new[] { "/usr/sbin/chronyd", "/usr/bin/chronyd", "/sbin/chronyd" }.FirstOrDefault(File.Exists);
        if (chronyd == null)
        {
            Problem = "chronyd is not installed (Debian package chrony; ./test.sh installs it when run as root)";
            return;
        }
        // The port is probed free and then handed to chronyd; another program may take it in
        // between (chronyd then exits or never answers), so a few fresh ports are tried.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            process?.Dispose();
            using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) Port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
            process = Start(chronyd);
            if (process == null) { Problem = "chronyd did not start"; return; }
            Problem = WaitUntilServing();
            if (Problem == null) return;
            Stop();
        }
    }

    private Process? Start(string chronyd)
    {
        Directory.CreateDirectory(folder);
        string conf = Path.Combine(folder, "chrony.conf");
        // The local stratum line lets chronyd answer although it has no time source of its own,
        // and cmdport 0 keeps it from opening a command port.
        File.WriteAllText(conf, string.Join("\n",
            "local stratum 10", "allow 127.0.0.0/8", "bindaddress 127.0.0.1", "port " + Port, "cmdport 0",
            "pidfile " + Path.Combine(folder, "chronyd.pid"), "driftfile " + Path.Combine(folder, "drift"), ""));
        // With -d chronyd stays in the foreground, so this Process is the server itself and Kill
        // reaches it.
        var start = new ProcessStartInfo(chronyd, new[] { "-x", "-d", "-f", conf })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var started = Process.Start(start);
        if (started == null) return null;
        // The output is read and dropped, because a full pipe would block chronyd.
        started.OutputDataReceived += (_, _) => { };
        started.ErrorDataReceived += (_, _) => { };
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        return started;
    }

    private string? WaitUntilServing()
    {
        var exchange = new UdpNtpExchange();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (process!.HasExited) return "chronyd exited with code " + process.ExitCode;
            // Until chronyd has bound its port the exchange can throw; that counts as not ready
            // yet, and polling goes on until the 20 seconds are over.
            try
            {
                var request = NtpPacket.CreateRequest();
                var reply = exchange.ExchangeAsync(new IPEndPoint(IPAddress.Loopback, Port), request, 300).GetAwaiter().GetResult();
                if (NtpPacket.Check(request, reply) == NtpRejection.None) return null;
            }
            catch (Exception) { }
            Thread.Sleep(100);
        }
        return "chronyd did not answer on 127.0.0.1:" + Port;
    }

    private void Stop()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        // chronyd has to end first, since its config, pid and drift files are in the folder.
        Stop();
        process?.Dispose();
        temp.Dispose();
    }
}
