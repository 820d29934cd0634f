/*
 * Keeps a short window of log lines in memory and appends each reported exception to a file as one
 * JSON object. Install hooks the log and the process-wide exception event; Remember then fills the
 * queue, and the handler passes exceptions to Write. Lines are gathered even while enabled is
 * false, but Write reports only once it is true.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>
/// Writes an unhandled exception to crash.jsonl (type, message, stack and the last log lines)
/// before the process ends, once crash collection is on.
/// </summary>
public sealed class CrashReports
{
    public const string FileName = "crash.jsonl";
    public const int LogLinesKept = 40;

    private readonly string path;
    private readonly Queue<string> recent = new();
    /// <summary>
    /// Guards recent, since log lines and a crash can come from different threads.
    /// </summary>
    private readonly object gate = new();
    private bool installed;

    public volatile bool enabled;

    public CrashReports(string path) => this.path = path;

    public string FilePath => path;

    /// <summary>Starts keeping the last log lines and writing unhandled exceptions.</summary>
    public void Install()
    {
        // A second subscription would store each line twice and report each crash twice.
        if (installed) return;
        installed = true;
        DLog.Listener += Remember;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Write(ex);
        };
    }

    private void Remember(Tessera.Engine.Core.LogLevel level, string line)
    {
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > LogLinesKept) recent.Dequeue();
        }
    }

    /// <summary>Appends one report; true when it was written.</summary>
    public bool Write(Exception exception)
    {
        if (!enabled) return false;
        string[] lines;
        // Copies the lines so the lock is not held during the JSON and file work.
        lock (gate) lines = recent.ToArray();
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposal flushes the
        // remaining JSON into it.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", GameClock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("type", exception.GetType().FullName);
            w.WriteString("message", exception.Message);
            w.WriteString("stack", exception.ToString());
            w.WriteStartArray("log");
            foreach (var line in lines) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        try
        {
            // The JSON is unindented and escapes line breaks, so each report stays on one line.
            File.AppendAllText(path, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Crash report could not be written to " + path + ": " + e.Message);
            return false;
        }
    }
}
