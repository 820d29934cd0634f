using System.Text.Json;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Services.Ads;

/// <summary>
/// Appends one JSON line per advert event (request, load, show, close, reward, failure) to ads.jsonl
/// in the data folder, each with the privacy flags the requests carry.
/// </summary>
public sealed class AdLog
{
    public const string FileName = "ads.jsonl";
    private readonly string? path;
    private readonly Func<DateTime> utcNow;

    /// <param name="dataFolder">Null: nothing is written.</param>
    public AdLog(string? dataFolder, Func<DateTime>? utcNow = null)
    {
        path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        this.utcNow = utcNow ?? (() => GameClock.UtcNow);
    }

    public string? FilePath => path;

    public void Write(string action, string format, string placement, string unit, string? detail = null)
    {
        if (path == null) return;
        var line = new Dictionary<string, object?>
        {
            ["time"] = utcNow().ToString("O"),
            ["action"] = action,
            ["format"] = format,
            ["placement"] = placement,
            ["unit"] = unit,
            ["maxAdContentRating"] = "T",
            ["tagForUnderAgeOfConsent"] = EM.HasExtraPrivacy,
            ["tagForChildDirectedTreatment"] = EM.HasExtraPrivacy,
            ["consentStatus"] = EM.Consent.Status.ToString(),
            ["purposeConsents"] = EM.Consent.PurposeConsents,
        };
        if (detail != null) line["detail"] = detail;
        try
        {
            File.AppendAllText(path, JsonSerializer.Serialize(line) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError("Advert log not written: " + e.Message);
        }
    }
}
