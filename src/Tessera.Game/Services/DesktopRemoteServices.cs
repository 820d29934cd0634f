/*
 * Keeps analytics and crash reports as files in one data folder and serves remote configuration
 * values from a JSON document laid over built-in defaults. CheckDependencies has to open the log
 * and collection has to be switched on before an event is kept; until then WriteLine drops it.
 * SetDefaults belongs before FetchAndActivate, because Activate checks each value against the kind
 * its default declares. Cached and fetched documents both pass through Activate, which swaps in a
 * whole new table that TryGetValue consults before the defaults.
 */
using System.Globalization;
using System.Net.Mail;
using System.Text;
using System.Text.Json;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>Where the remote document comes from (assets/config/remote.json).</summary>
public sealed class RemoteSettings
{
    public const string FileName = "remote.json";

    /// <summary>An http(s) address, or the name of a file in the data folder.</summary>
    public string source { get; set; } = "remote-config.json";
    /// <summary>
    /// Clamped to 0.1..120 when a fetch starts: 0 gives a tenth of a second, 500 gives two minutes.
    /// </summary>
    public double timeoutSeconds { get; set; } = 5;

    /// <summary>The settings of the file; a missing or broken file is logged and gives the defaults.</summary>
    public static RemoteSettings Load(string path) => ConfigFile.Load<RemoteSettings>(path, "Remote settings");
}

/// <summary>
/// The desktop's analytics and remote configuration: events as one JSON object per line in
/// analytics.jsonl, remote values from a JSON document (a file in the data folder or an http(s)
/// address, fetched in the background with a time-out) over the built-in defaults, the last good
/// document kept for offline starts, and crash reports in crash.jsonl.
/// </summary>
public sealed class DesktopRemoteServices : IRemoteServicesBackend, IDisposable
{
    public const string AnalyticsFile = "analytics.jsonl";
    /// <summary>
    /// Written only after a document from an http(s) address was accepted, and read back by
    /// SetDefaults at the next start.
    /// </summary>
    public const string CacheFile = "remote-config.cache.json";
    /// <summary>A document larger than this is refused.</summary>
    public const int MaxDocumentBytes = 1 << 20;

    private readonly string dataFolder;
    private readonly RemoteSettings settings;
    private readonly HttpClient http;
    /// <summary>
    /// Guards the defaults and the active table: a fetch activates its document on a pool thread
    /// while the game may be reading values.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// The kind decides which JSON values Activate accepts for a key. Keys are compared ordinally,
    /// so their case matters.
    /// </summary>
    private readonly Dictionary<string, (RemoteValueKind kind, object value)> defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// The accepted values of the latest document. It is replaced as a whole and never edited in
    /// place, so a key the new document lacks falls back to its default.
    /// </summary>
    private Dictionary<string, object> active = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until CheckDependencies has opened the file and again after Dispose; WriteLine takes
    /// null as "drop the line".
    /// </summary>
    private StreamWriter? analytics;
    private bool collecting;
    private string userId = "";
    private TimeSpan sessionTimeout = TimeSpan.FromMinutes(30);
    /// <summary>
    /// MinValue means no event was logged yet, which makes the first one open a session.
    /// </summary>
    private DateTime lastEvent = DateTime.MinValue;

    /// <summary>The device's UTC clock (time stamps, visits).</summary>
    public Func<DateTime> utcNow = () => GameClock.UtcNow;

    public CrashReports Crashes { get; }

    /// <summary>
    /// A handler passed in stays the caller's to dispose. The settings object is kept, not copied,
    /// so its values are read at each fetch.
    /// </summary>
    public DesktopRemoteServices(string dataFolder, RemoteSettings settings, HttpMessageHandler? handler = null)
    {
        this.dataFolder = dataFolder;
        this.settings = settings;
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // The time limit covers the whole request, body included, through the token of each fetch.
        http.Timeout = Timeout.InfiniteTimeSpan;
        Crashes = new CrashReports(Path.Combine(dataFolder, CrashReports.FileName));
    }

    public string AnalyticsPath => Path.Combine(dataFolder, AnalyticsFile);
    public string CachePath => Path.Combine(dataFolder, CacheFile);

    public void CheckDependencies(Action<string> done)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            // Append keeps the lines of earlier runs, and the sharing mode lets other readers open
            // the file meanwhile. The encoding writes no byte order mark, which would spoil the
            // first line as JSON, and AutoFlush hands over each line at once instead of holding it
            // in the writer.
            analytics = new StreamWriter(new FileStream(AnalyticsPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            done(RemoteServicesManager.Available);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            done("Unavailable: " + AnalyticsPath + " cannot be written (" + e.Message + ")");
        }
    }

    public void SetAnalyticsCollection(bool enabled) => collecting = enabled;

    public void SetUserId(string id)
    {
        // Kept even while collection is off, so events written later still carry the id.
        userId = id;
        WriteLine(w => w.WriteString("userId", id));
    }

    public void SetUserProperty(string name, string value) => WriteLine(w =>
    {
        w.WriteString("userProperty", name);
        w.WriteString("value", value);
    });

    public void SetSessionTimeout(TimeSpan timeout) => sessionTimeout = timeout;

    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters)
    {
        var now = utcNow();
        // With the 30 minute default, events at 10:00, 10:20 and 10:51 give a session_start before
        // the first and the third: the gaps are 20 and 31 minutes. A gap of exactly 30 does not
        // start a new session.
        if (lastEvent == DateTime.MinValue || now - lastEvent > sessionTimeout) WriteEvent("session_start", Array.Empty<EventParameter>());
        // Moved by each event, so the time-out measures idle time, and steady play longer than it
        // remains one session.
        lastEvent = now;
        WriteEvent(name, parameters);
    }

    private void WriteEvent(string name, IReadOnlyList<EventParameter> parameters) => WriteLine(w =>
    {
        w.WriteString("event", name);
        w.WriteString("user", userId);
        w.WriteStartObject("params");
        foreach (var p in parameters)
        {
            switch (p.value)
            {
                case long l: w.WriteNumber(p.name, l); break;
                // JSON has no NaN or infinity and the writer throws on them, so those values fall
                // through to the text case.
                case double d when double.IsFinite(d): w.WriteNumber(p.name, d); break;
                default: w.WriteString(p.name, Convert.ToString(p.value, CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    });

    /// <summary>
    /// The line is built in memory first, so a body that throws leaves no half line in the file.
    /// </summary>
    private void WriteLine(Action<Utf8JsonWriter> body)
    {
        if (!collecting || analytics == null) return;
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read, because disposing the writer is what
        // flushes its last bytes.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utcNow().ToString("O", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        try
        {
            // The writer does not indent and escapes line breaks inside strings, so each object
            // stays on one line.
            analytics.Write(Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            DLog.LogError("Analytics line could not be written: " + e.Message);
        }
    }

    public void SetCrashCollection(bool enabled) => Crashes.enabled = enabled;

    // ---- remote configuration -----------------------------------------------------------------

    public void SetDefaults(IReadOnlyDictionary<string, (RemoteValueKind kind, object value)> table, Action done)
    {
        lock (gate)
        {
            // Cleared first so that keys of an earlier table do not linger.
            defaults.Clear();
            foreach (var (key, entry) in table) defaults[key] = entry;
        }
        // An offline start goes on with the last good document.
        if (File.Exists(CachePath))
        {
            // Has to follow the filling of the defaults, whose kinds and keys the cached values
            // are checked against. A cache that is no JSON object is logged and leaves the active
            // values as they were.
            try { Activate(File.ReadAllText(CachePath), "the cached document"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DLog.LogError("Remote configuration cache unreadable: " + e.Message); }
        }
        // Called with or without a usable cache, since the defaults alone are enough to go on.
        done();
    }

    /// <summary>
    /// Returns at once. The callback runs on a pool thread, not the caller's, and gets false when
    /// no document was made active.
    /// </summary>
    public void FetchAndActivate(Action<bool> done)
    {
        string source = settings.source ?? "";
        Task.Run(async () =>
        {
            bool ok;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Clamp(settings.timeoutSeconds, 0.1, 120)));
            try
            {
                string? text = await Fetch(source, limit.Token).ConfigureAwait(false);
                ok = text != null && Activate(text, source);
                // Only documents from an address are cached; a source in the data folder is
                // already there offline.
                if (ok && IsAddress(source)) AtomicFile.WriteText(CachePath, text!);
            }
            catch (OperationCanceledException)
            {
                DLog.LogError("Remote configuration could not be fetched from " + source + ": no whole answer within " + settings.timeoutSeconds + " s");
                ok = false;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
            {
                DLog.LogError("Remote configuration could not be fetched from " + source + ": " + e.Message);
                ok = false;
            }
            done(ok);
        });
    }

    /// <summary>
    /// A name such as "remote-config.json" is not an absolute URI and so counts as a file. Other
    /// schemes fail here too and are then refused by Fetch's file name check.
    /// </summary>
    private static bool IsAddress(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Null means there is no document to use. Time-outs and network or file errors are thrown on
    /// to FetchAndActivate, which logs them.
    /// </summary>
    private async Task<string?> Fetch(string source, CancellationToken cancel)
    {
        if (source.Length == 0) return null;
        if (IsAddress(source))
        {
            // Returns once the headers are in, so the body can be measured while it is read rather
            // than buffered whole beforehand.
            using var response = await http.GetAsync(source, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                DLog.LogError("Remote configuration from " + source + " answered " + (int)response.StatusCode);
                return null;
            }
            // The length may be missing; comparing null gives false, and the loop below does the
            // counting.
            if (response.Content.Headers.ContentLength > MaxDocumentBytes) return TooLarge(source);
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var bytes = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                bytes.Write(chunk, 0, n);
                // Stops an overlong body early: at most one 16384 byte chunk beyond the limit is
                // held. Exactly 1048576 bytes still pass.
                if (bytes.Length > MaxDocumentBytes) return TooLarge(source);
            }
            // Decoded in one go, as a character of several bytes may be split between two chunks.
            return Encoding.UTF8.GetString(bytes.ToArray());
        }
        // Only a plain file name: the document cannot point outside the data folder.
        if (Path.GetFileName(source) != source || source is "." or "..")
        {
            DLog.LogError("Remote configuration source " + source + " is neither an http(s) address nor a file name");
            return null;
        }
        string path = Path.Combine(dataFolder, source);
        // A missing file gives null without a log line.
        if (!File.Exists(path)) return null;
        if (new FileInfo(path).Length > MaxDocumentBytes) return TooLarge(source);
        return await File.ReadAllTextAsync(path, cancel).ConfigureAwait(false);
    }

    private static string? TooLarge(string source)
    {
        DLog.LogError("Remote configuration from " + source + " is larger than " + MaxDocumentBytes + " bytes; ignored");
        return null;
    }

    /// <summary>Makes a document's values current, key by key; false when it is no JSON object.</summary>
    internal bool Activate(string text, string origin)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text, JsonEntries.DocumentOptions); }
        catch (JsonException e)
        {
            DLog.LogError("Remote configuration from " + origin + " is not JSON: " + e.Message);
            return false;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                DLog.LogError("Remote configuration from " + origin + " is not a JSON object; ignored");
                return false;
            }
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            // Held over the whole check, so that the kinds come from one table and readers see
            // either the old values or the new ones.
            lock (gate)
            {
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    // Null for a key without a default; ValueOf then takes any text, number or
                    // true/false.
                    var kind = defaults.TryGetValue(property.Name, out var d) ? d.kind : (RemoteValueKind?)null;
                    object? value = ValueOf(property.Value, kind);
                    if (value == null) DLog.LogError($"Remote value {property.Name} from {origin} ignored: {Describe(kind)} expected");
                    else if (value is long n && RemoteDefaults.Ints.TryGetValue(property.Name, out var range) && !range.Allows(n))
                        DLog.LogError($"Remote value {property.Name} = {n} from {origin} is outside {range.min}..{range.max}; the built-in {range.value} is used");
                    else values[property.Name] = value;
                }
                // A refused key is simply absent here, so it reads as its default and not as the
                // previous document's value.
                active = values;
            }
        }
        // True even when single keys were refused: "{}" succeeds and puts every value back to its
        // default.
        return true;
    }

    /// <summary>
    /// Has to stay in step with what ValueOf accepts for each kind.
    /// </summary>
    private static string Describe(RemoteValueKind? kind) => kind switch
    {
        RemoteValueKind.Integer => "a whole number within 32 bits",
        RemoteValueKind.Text => "a text",
        RemoteValueKind.MailAddress => "a mail address",
        _ => "a number, text or true/false",
    };

    /// <summary>
    /// Null means refused. An Integer of 3000000000 exceeds 32 bits and is refused, while 5 comes
    /// back as a long, the type the range check in Activate looks for. Without a known kind, 5
    /// gives a long and 1.5 a double.
    /// </summary>
    private static object? ValueOf(JsonElement e, RemoteValueKind? kind) => kind switch
    {
        RemoteValueKind.Integer => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? (long)i : null,
        RemoteValueKind.Text => e.ValueKind == JsonValueKind.String ? e.GetString() : null,
        RemoteValueKind.MailAddress => e.ValueKind == JsonValueKind.String && MailAddresses.IsValid(e.GetString()) ? e.GetString() : null,
        _ => e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.TryGetInt64(out long l) ? l : e.GetDouble(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        },
    };

    public bool TryGetValue(string key, out object? value)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out value)) return true;
            if (defaults.TryGetValue(key, out var d))
            {
                value = d.value;
                return true;
            }
        }
        value = null;
        return false;
    }

    public void Dispose()
    {
        analytics?.Dispose();
        // Events logged after this are dropped instead of reaching a closed writer.
        analytics = null;
        http.Dispose();
    }
}

/// <summary>Mail addresses that may be offered to the player.</summary>
public static class MailAddresses
{
    private static readonly System.Text.RegularExpressions.Regex Bare = new(
        @"^[A-Za-z0-9._+'-]+@(?:[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?\.)+[A-Za-z]{2,}$",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>A bare address (name@domain.tld): no display name, blanks, or characters that mean something in a link.</summary>
    public static bool IsValid(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= 254 && Bare.IsMatch(text) &&
        MailAddress.TryCreate(text, out var address) && address.Address == text;
}
