using Tessera.Engine.Core;

namespace Tessera.Game.Timing;

/// <summary>
/// Drives the <see cref="TimeManager"/> from the engine's frame loop: start, frame and fixed
/// ticks, pause and resume. Network results continue on the engine's main thread.
/// </summary>
public sealed class TimeManagerDriver : MonoBehaviour
{
    /// <summary>The driven manager; one over the secure preferences and the system clocks unless set before Start.</summary>
    public TimeManager? manager;

    protected override void Start()
    {
        CastleTime.PostToMainThread = MainThread.Post;
        manager ??= new TimeManager(new SaveManagerTimeStore());
        TimeSource.Current = manager;
        manager.Start();
    }

    protected override void Update() => manager?.Tick(Time.deltaTime, Time.time);

    protected override void FixedUpdate() => manager?.FixedTick(Time.fixedDeltaTime);

    protected override void OnApplicationPause(bool paused) => manager?.OnApplicationPause(paused);
}
