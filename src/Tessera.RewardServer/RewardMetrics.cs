using Prometheus;

namespace Tessera.RewardServer;

/// <summary>
/// The server's Prometheus metrics, in a registry of its own (one per app, so servers in one process
/// do not add up): redemptions by outcome, their latency, and requests refused by the rate limit.
/// </summary>
public sealed class RewardMetrics
{
    public readonly CollectorRegistry registry = Metrics.NewCustomRegistry();
    private readonly Counter redemptions;
    private readonly Histogram latency;
    private readonly Counter rateLimited;

    public RewardMetrics()
    {
        var factory = Metrics.WithCustomRegistry(registry);
        redemptions = factory.CreateCounter("tessera_redemptions_total", "Redemption requests answered, by outcome.", "outcome");
        latency = factory.CreateHistogram("tessera_redemption_duration_seconds", "Time to answer a redemption request.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14) });
        rateLimited = factory.CreateCounter("tessera_rate_limited_total", "Requests refused by the rate limit (per player or per address).");
    }

    public void Observe(string outcome, TimeSpan elapsed)
    {
        redemptions.WithLabels(outcome).Inc();
        latency.Observe(elapsed.TotalSeconds);
    }

    public void RateLimited() => rateLimited.Inc();
}
