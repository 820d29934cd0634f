namespace Tessera.Game.Timing;

/// <summary>A monotonic clock that moves only when told to (tests).</summary>
public sealed class ManualMonotonicClock : IMonotonicClock
{
    public long Milliseconds { get; set; }

    public ManualMonotonicClock(long startMilliseconds = 1_000_000) => Milliseconds = startMilliseconds;

    public long GetElapsedTime() => Milliseconds;

    public void Advance(TimeSpan span) => Milliseconds += (long)span.TotalMilliseconds;
}
