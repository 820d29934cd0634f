namespace Tessera.Game.Persistence;

/// <summary>
/// One running game per data folder: an exclusive lock on a file in the folder, held for as long as
/// the process runs (the system drops it when the process ends, however it ends).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tessera.lock";
    private const int ReadOnlyFileSystem = 30;

    private static readonly Dictionary<string, DataFolderLock> held = new(StringComparer.Ordinal);
    private FileStream? stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>This process holds the lock of <paramref name="folder"/>.</summary>
    public static bool IsHeld(string folder)
    {
        lock (held) return held.ContainsKey(Path.GetFullPath(folder));
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null with <paramref name="inUse"/> set when another
    /// game holds it; null without it when the lock file cannot be written (a read-only folder, where
    /// two games cannot overwrite each other's files either).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool inUse)
    {
        inUse = false;
        string full = Path.GetFullPath(folder);
        lock (held)
        {
            if (held.ContainsKey(full))
            {
                inUse = true;
                return null;
            }
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                var taken = new DataFolderLock(full, new FileStream(Path.Combine(full, FileName), options));
                held[full] = taken;
                return taken;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            catch (IOException e) when (e.HResult != ReadOnlyFileSystem && Directory.Exists(full) && File.Exists(Path.Combine(full, FileName)))
            {
                // The file is there and another process has it open exclusively.
                inUse = true;
                return null;
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    public void Dispose()
    {
        lock (held)
        {
            if (stream is null) return;
            stream.Dispose();
            stream = null;
            held.Remove(Folder);
        }
    }
}

/// <summary>The data folder is in use by another running game.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder) : base($"Tessera is already running with the data folder {folder}.") => Folder = folder;

    public string Folder { get; }
}
