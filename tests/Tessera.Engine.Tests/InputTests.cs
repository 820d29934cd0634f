/*
 * Tests the input state that a frame exposes through the static EngineInput members. Each test
 * prepares a source, steps a HeadlessHost, and reads touches, mouse buttons, wheel and keys
 * afterwards, so a change must be made before the Step that should show it. The source is either
 * the host's script, whose calls can name a frame, or FakeMouse, which is assigned to
 * host.input.source and reports the state it holds when polled. Snapshot and Edges reduce one
 * frame to a string, which lets a whole sequence be compared in order.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using EngineInput = Tessera.Engine.Input.Input;

namespace Tessera.Engine.Tests;

public class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own host at frame 0.
    /// </summary>
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives id:phase@x,y followed by d and the delta, with touches separated by spaces, as in
    /// "0:Moved@15,20d5,0". A frame without touches gives an empty string.
    /// </summary>
    private string Snapshot() => string.Join(" ", EngineInput.touches.Select(t =>
        $"{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y}d{t.deltaPosition.X},{t.deltaPosition.Y}"));

    [Fact]
    public void ScriptedFingersGoThroughEveryPhaseWithPerFrameDeltas()
    {
        var s = host.Input;
        // Frame numbers count from 1, the first Step. Finger 0 is the one used when none is named.
        s.Press(10, 20, frame: 1);
        s.Move(15, 20, frame: 2);
        s.Press(100, 100, finger: 1, frame: 3);
        s.Release(0, frame: 4);
        s.Move(90, 100, finger: 1, frame: 4);
        // Nothing is scripted for frame 5, so finger 1 must be reported there as Stationary before
        // the cancel arrives in frame 6.
        s.CancelAll(frame: 6);

        var seen = new List<string>();
        for (int i = 0; i < 7; i++) { host.Step(); seen.Add(Snapshot()); }

        // Deltas are against the previous frame: 15 - 10 = 5 in frame 2 and 90 - 100 = -10 in
        // frame 4. An ended or canceled finger is still listed for the frame in which it ends and
        // is gone in the next.
        Assert.Equal(new[]
        {
            "0:Began@10,20d0,0",
            "0:Moved@15,20d5,0",
            "0:Stationary@15,20d0,0 1:Began@100,100d0,0",
            "0:Ended@15,20d0,0 1:Moved@90,100d-10,0",
            "1:Stationary@90,100d0,0",
            "1:Canceled@90,100d0,0",
            "",
        }, seen);
    }

    [Fact]
    public void FingerZeroDrivesTheMouseButtonEdges()
    {
        // Without a frame number the press is seen by the next Step.
        host.Input.Press(30, 40);
        host.Step();
        Assert.True(EngineInput.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(30, 40), EngineInput.mousePosition);
        // Nothing new is scripted, so the button stays held while its down edge, true for one
        // frame, is cleared.
        host.Step();
        Assert.True(EngineInput.GetMouseButton(0));
        Assert.False(EngineInput.GetMouseButtonDown(0));
        host.Input.Release();
        host.Step();
        Assert.True(EngineInput.GetMouseButtonUp(0));
        Assert.False(EngineInput.GetMouseButton(0));
    }

    [Fact]
    public void WheelAndKeysLastOneFrameAtTheirEdges()
    {
        host.Input.Scroll(-2);
        // A tap spans two frames: the key is down in the first Step and gives its up edge in the
        // second. Escape also sets backPressed, for the first of them.
        host.Input.TapKey(KeyCode.Escape);
        host.Step();
        Assert.Equal(-2, EngineInput.mouseScrollDelta.Y);
        Assert.True(EngineInput.backPressed);
        Assert.True(EngineInput.GetKey(KeyCode.Escape));
        host.Step();
        Assert.Equal(0, EngineInput.mouseScrollDelta.Y);
        Assert.False(EngineInput.backPressed);
        Assert.True(EngineInput.GetKeyUp(KeyCode.Escape));
    }

    /// <summary>A desktop mouse: button and keys persist until changed.</summary>
    private sealed class FakeMouse : IInputSource
    {
        public Vector2 pos;
        public bool left;
        public readonly HashSet<KeyCode> keys = new();
        /// <summary>Button changes the window reported since the last frame.</summary>
        public readonly List<(int button, bool down)> events = new();
        /// <summary>
        /// Copies the held state and hands over the queued button events. The queue is emptied so
        /// that an event reaches one frame only, and frame.keys is cleared before refilling so that
        /// a released key does not linger.
        /// </summary>
        public void Poll(InputFrame frame, int frameCount)
        {
            frame.mousePosition = pos;
            frame.mouseButtons[0] = left;
            frame.mouseButtonEvents.AddRange(events);
            events.Clear();
            frame.keys.Clear();
            foreach (var k in keys) frame.keys.Add(k);
        }
    }

    [Theory]
    [InlineData(false, 180f, 200f)] // Ctrl: mirrored around the press point (200,200) - (20,0)
    [InlineData(true, 340f, 200f)]  // Ctrl+Shift: follows at the pan offset (220,200) + (120,0)
    public void MouseIsTouchZeroAndCtrlEmulatesASecondFinger(bool shift, float x1, float y1)
    {
        // The press point (200,200) is the centre around which the Ctrl finger is mirrored later.
        var mouse = new FakeMouse { pos = new(200, 200), left = true };
        host.input.source = mouse;
        host.Step();
        Assert.Equal("0:Began@200,200d0,0", Snapshot());

        mouse.keys.Add(KeyCode.LeftControl);
        if (shift) mouse.keys.Add(KeyCode.LeftShift);
        // The pointer moves in the same frame as the keys go down, so the second finger begins at
        // a place computed from the new position: 200 - 20 = 180 with Ctrl, 220 + 120 = 340 with
        // Shift added.
        mouse.pos = new(220, 200);
        host.Step();
        Assert.Equal(2, EngineInput.touchCount);
        Assert.Equal(TouchPhase.Moved, EngineInput.GetTouch(0).phase);
        var second = EngineInput.GetTouch(1);
        Assert.Equal(TouchPhase.Began, second.phase);
        Assert.Equal(new Vector2(x1, y1), second.position);

        // Letting go of the keys ends the second finger alone; touch 0 lasts until the button is
        // up.
        mouse.keys.Clear();
        host.Step();
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(1).phase);
        mouse.left = false;
        host.Step();
        Assert.Equal("0:Ended@220,200d0,0", Snapshot());
        host.Step();
        Assert.Equal(0, EngineInput.touchCount);
    }

    [Fact]
    public void FocusLossCancelsHeldTouchesAndKeys()
    {
        var mouse = new FakeMouse { pos = new(5, 5), left = true };
        // Ctrl is down from the first frame, and the mirror of the press point is the point
        // itself, so both fingers sit at (5,5).
        mouse.keys.Add(KeyCode.LeftControl);
        host.input.source = mouse;
        host.Step();
        Assert.Equal(2, EngineInput.touchCount);
        // FakeMouse goes on reporting the button and key as down; the pause has to override what
        // it reports.
        host.Pause(true);
        host.Step();
        Assert.Equal("0:Canceled@5,5d0,0 1:Canceled@5,5d0,0", Snapshot());
        Assert.False(EngineInput.GetMouseButtonUp(0)); // a canceled press is no release
        Assert.True(EngineInput.GetKeyUp(KeyCode.LeftControl));
        host.Pause(false);
        host.Step();
        // a button still held afterwards starts a fresh touch
        Assert.Equal("0:Began@5,5d0,0 1:Began@5,5d0,0", Snapshot());
    }

    /// <summary>
    /// Puts the mouse button edges of the frame in front of the touches. A press gives both "down"
    /// and "held" in its first frame, a release gives "up" without "held".
    /// </summary>
    private string Edges() =>
        (EngineInput.GetMouseButtonDown(0) ? "down " : "") + (EngineInput.GetMouseButton(0) ? "held " : "") +
        (EngineInput.GetMouseButtonUp(0) ? "up " : "") + Snapshot();

    [Fact]
    public void EveryPressIsSeenHoweverShort()
    {
        var mouse = new FakeMouse { pos = new(50, 60) };
        host.input.source = mouse;
        host.Step();

        // A quick click and a double click, each wholly between two frames: the polled button is up.
        var seen = new List<string>();
        // Both events reach the same poll, yet they must be spread over two frames, or the down
        // and up edges would fall together. A click therefore takes two frames and the double
        // click four, each followed by an empty one.
        mouse.events.AddRange(new[] { (0, true), (0, false) });
        for (int i = 0; i < 3; i++) { host.Step(); seen.Add(Edges()); }
        mouse.events.AddRange(new[] { (0, true), (0, false), (0, true), (0, false) });
        for (int i = 0; i < 5; i++) { host.Step(); seen.Add(Edges()); }
        Assert.Equal(new[]
        {
            "down held 0:Began@50,60d0,0", "up 0:Ended@50,60d0,0", "",
            "down held 0:Began@50,60d0,0", "up 0:Ended@50,60d0,0",
            "down held 0:Began@50,60d0,0", "up 0:Ended@50,60d0,0", "",
        }, seen);

        // A press that is still held follows the polled state after its event.
        mouse.events.Add((0, true));
        // The event and the polled state describe one press. The second Step must show it as held,
        // not as another Began.
        mouse.left = true;
        host.Step();
        host.Step();
        Assert.Equal("held 0:Stationary@50,60d0,0", Edges());
    }
}
