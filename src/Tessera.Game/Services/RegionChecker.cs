using System.Collections;
using System.Text.Json;
using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>
/// Finds the player's region once per start from an IP-geolocation endpoint (the configured base
/// address plus "/json", whose "country" field names the country in English) and remembers it
/// under "Region". A failed request, an HTTP error or an unreadable answer counts as an empty
/// reply: the stored region stands.
/// </summary>
public sealed class RegionChecker : MonoBehaviour
{
    public const string RegionKey = "Region";
    public const string Path = "/json";

    /// <summary>The region of this start: "NAC" until the stored or looked-up region is known.</summary>
    public static string region { get => RegionState.Of.region; set => RegionState.Of.region = value; }
    /// <summary>The endpoint's base address (configuration); empty: no lookup.</summary>
    public string baseAddress = "";
    /// <summary>How long a request may take before it counts as failed.</summary>
    public float timeoutSeconds = 10f;
    /// <summary>The lookup has ended (answered, failed or timed out).</summary>
    public bool finished { get; private set; }

    public string apiUrl => baseAddress.TrimEnd('/') + Path;

    /// <summary>Forgets the region of this start (a new start, in tests).</summary>
    public static void ResetStatics() => region = EM.NoRegion;

    protected override void Start() => StartCoroutine(GetUserRegion());

    public IEnumerator GetUserRegion()
    {
        region = EM.Prefs.GetString(RegionKey, EM.NoRegion);
        if (baseAddress.Length == 0)
        {
            finished = true;
            yield break;
        }
        while (EM.Device.NetworkReachability == 0) yield return new WaitForSeconds(0.1f);

        var request = Fetch(apiUrl, TimeSpan.FromSeconds(timeoutSeconds));
        while (!request.IsCompleted) yield return null;
        string text = request.Result;

        var geo = text.Length == 0 ? null : Read(text);
        if (geo == null) region = EM.Prefs.GetString(RegionKey, EM.NoRegion);
        else
        {
            region = DetermineRegion(geo.country);
            EM.Prefs.SetString(RegionKey, region);
        }
        DLog.Log("Region: " + region);
        finished = true;
    }

    /// <summary>The part of the answer that is read.</summary>
    public sealed class GeoData
    {
        public string? country;
    }

    /// <summary>The answer as an object, or null when it is not a JSON object.</summary>
    public static GeoData? Read(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var geo = new GeoData();
            if (doc.RootElement.TryGetProperty("country", out var c) && c.ValueKind == JsonValueKind.String) geo.country = c.GetString();
            return geo;
        }
        catch (JsonException)
        {
            DLog.LogWarning("Region lookup: the answer is not JSON");
            return null;
        }
    }

    private static readonly HashSet<string> europe = new(StringComparer.Ordinal)
    {
        "Albania", "Andorra", "Austria", "Belarus", "Belgium", "Bosnia and Herzegovina", "Bulgaria", "Croatia",
        "Cyprus", "Czech Republic", "Denmark", "Estonia", "Finland", "France", "Germany", "Gibraltar", "Greece",
        "Hungary", "Iceland", "Ireland", "Italy", "Jersey", "Latvia", "Liechtenstein", "Lithuania", "Luxembourg",
        "Malta", "Moldova", "Monaco", "Montenegro", "Netherlands", "North Macedonia", "Norway", "Poland",
        "Portugal", "Romania", "San Marino", "Serbia", "Slovakia", "Slovenia", "Spain", "Sweden", "Switzerland",
        "Ukraine", "United Kingdom", "Vatican City", "\u00C5land Islands",
    };

    /// <summary>Every European country name the table holds (exact, case-sensitive).</summary>
    public static IReadOnlyCollection<string> EuropeanCountries => europe;

    /// <summary>The region of a country's English name; exact, case-sensitive. Unknown or no name: "Rest of the World".</summary>
    public static string DetermineRegion(string? country) => country switch
    {
        null => "Rest of the World",
        _ when europe.Contains(country) => "Europe",
        "South Korea" or "North Korea" => "Korea",
        "United States" => "USA",
        "China" => "China",
        "Mexico" => "Testing",
        _ => "Rest of the World",
    };

    private static readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = 64 * 1024 };

    /// <summary>The endpoint's text; empty for a failed request, an HTTP error or a time-out.</summary>
    public static async Task<string> Fetch(string url, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.GetAsync(url, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                DLog.LogWarning("Region lookup: HTTP " + (int)response.StatusCode);
                return "";
            }
            return await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            DLog.LogWarning("Region lookup failed: " + e.Message);
            return "";
        }
    }
}

/// <summary>The state of <see cref="RegionChecker"/> in the current game context.</summary>
internal sealed class RegionState
{
    public static RegionState Of => GameContext.Current.Slot<RegionState>();

    public string region = EM.NoRegion;

    public static void Reset() => GameContext.Current.Reset<RegionState>();
}
