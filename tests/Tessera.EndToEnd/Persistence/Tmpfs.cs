using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessera.EndToEnd;

/// <summary>A test that mounts a file system of its own: it runs as root, and is skipped with the reason otherwise.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!Tmpfs.CanMount) Skip = "needs root to mount a small tmpfs: run ./test.sh as root";
    }
}

/// <summary>A small tmpfs mounted on a temporary folder for one test, unmounted when disposed.</summary>
public sealed class Tmpfs : IDisposable
{
    [DllImport("libc")]
    private static extern uint geteuid();

    public static bool CanMount => OperatingSystem.IsLinux() && geteuid() == 0 && File.Exists("/bin/mount");

    public string Path { get; } = Directory.CreateTempSubdirectory("tessera-tmpfs-").FullName;

    public Tmpfs(int kilobytes) => Mount("-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", Path);

    /// <summary>Nothing can be written any more; what is there stays readable.</summary>
    public void MakeReadOnly() => Mount("-o", "remount,ro", Path);

    /// <summary>Fills the free space with one file; returns its path (deleting it makes the room again).</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        var block = new byte[4096];
        using var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            return filler;
        }
    }

    private static void Mount(params string[] args)
    {
        var psi = new ProcessStartInfo("mount") { RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"mount {string.Join(' ', args)} failed: {error}");
    }

    public void Dispose()
    {
        using (var p = Process.Start(new ProcessStartInfo("umount") { ArgumentList = { "-l", Path }, RedirectStandardError = true })!)
            p.WaitForExit();
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
