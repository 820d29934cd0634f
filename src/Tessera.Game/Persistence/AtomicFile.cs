using System.Security.Cryptography;
using System.Text;

namespace Tessera.Game.Persistence;

/// <summary>
/// Writes a file whole: a temporary file beside it, flushed to disk, then renamed over the old one.
/// A reader, a kill or a failed write sees either the old content or the new, never a part.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <param name="keepBackup">The previous content stays beside the file as FILE.bak.</param>
    public static void Write(string path, ReadOnlySpan<byte> data, bool keepBackup = false)
    {
        string temp = path + ".tmp-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
        try
        {
            WriteFlushed(temp, data);
            if (keepBackup && File.Exists(path))
            {
                string backupTemp = temp + ".bak";
                File.Copy(path, backupTemp, overwrite: true);
                File.Move(backupTemp, path + ".bak", overwrite: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            TryDelete(temp);
            TryDelete(temp + ".bak");
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text, bool keepBackup = false) =>
        Write(path, Utf8.GetBytes(text), keepBackup);

    private static void WriteFlushed(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    // Cleanup after a failure must not hide the failure itself.
    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
