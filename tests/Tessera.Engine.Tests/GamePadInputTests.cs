/*
 * Feeds scripted pad, keyboard and mouse events to the host's input and checks what the static
 * input queries report. Events wait until a frame is stepped, and the queries describe the latest
 * frame, so each check depends on the order of event, step and read. Button edges last one frame,
 * while held buttons, the connection and the last used device carry over from frame to frame.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using EngineInput = Tessera.Engine.Input.Input;

namespace Tessera.Engine.Tests;

public class GamePadInputTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so no pad state leaks
    /// from one test into the next.
    /// </summary>
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void PadButtonsHaveEdgesAndBIsTheBackKey()
    {
        var s = host.Input;
        // All three events are queued before the first step and carry the frame they belong to:
        // pass i of the loop plays frame i + 1. B is never released, yet back is true in frame 2
        // only, so it follows the press and not the hold.
        s.PadDown(PadButton.A, frame: 1);
        s.PadDown(PadButton.B, frame: 2);
        s.PadUp(PadButton.A, frame: 3);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            seen.Add($"{EngineInput.GetPadButtonDown(PadButton.A)}{EngineInput.GetPadButton(PadButton.A)}{EngineInput.GetPadButtonUp(PadButton.A)} back={EngineInput.backPressed}");
        }
        Assert.Equal(new[]
        {
            "TrueTrueFalse back=False",
            "FalseTrueFalse back=True",
            "FalseFalseTrue back=False",
            "FalseFalseFalse back=False",
        }, seen);
        // No connect event was sent; button events alone mark the pad as connected.
        Assert.True(EngineInput.padConnected);
    }

    [Fact]
    public void TheLastDeviceUsedFollowsThePadAndThenTheKeyboardOrMouse()
    {
        var s = host.Input;
        host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, EngineInput.lastDevice);
        s.PadConnect();
        host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, EngineInput.lastDevice);   // plugged in, not used
        s.PadSticks(new Vector2(0.1f, 0.1f));                              // resting in the dead zone
        host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, EngineInput.lastDevice);
        // One trigger pulled to 0.8 counts as use, where the stick at (0.1, 0.1), about 0.14 from
        // its centre, did not.
        s.PadTriggers(0, 0.8f);
        host.Step();
        Assert.Equal(InputDevice.Pad, EngineInput.lastDevice);
        host.Step(5);
        Assert.Equal(InputDevice.Pad, EngineInput.lastDevice);             // held: still the pad
        // The trigger goes back to rest in the same frame as the key tap. Letting go is not pad
        // use, so the keyboard becomes the last device.
        s.PadTriggers(0, 0);
        s.TapKey(KeyCode.H);
        host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, EngineInput.lastDevice);
        s.TapPad(PadButton.Y);
        host.Step(2);
        Assert.Equal(InputDevice.Pad, EngineInput.lastDevice);
        s.Press(30, 40);                                                   // a click
        host.Step();
        s.Release();
        Assert.Equal(InputDevice.KeyboardMouse, EngineInput.lastDevice);
    }

    [Fact]
    public void PullingThePadOutOrLosingFocusReleasesItsButtons()
    {
        var s = host.Input;
        s.PadDown(PadButton.A);
        s.PadSticks(new Vector2(1, 0), new Vector2(0, -1));
        host.Step();
        Assert.True(EngineInput.GetPadButton(PadButton.A));
        // Cancelling gives one frame in which A reads as released, with its up edge. The button is
        // still physically down, so the next frame reports it held again without a new press
        // event.
        s.CancelAll();
        host.Step();
        Assert.False(EngineInput.GetPadButton(PadButton.A));
        Assert.True(EngineInput.GetPadButtonUp(PadButton.A));
        host.Step();
        Assert.True(EngineInput.GetPadButton(PadButton.A));                // still held after focus came back
        // Unplugging clears buttons and sticks without any release events, and the last device
        // falls back to keyboard and mouse although neither was used.
        s.PadConnect(false);
        host.Step();
        Assert.False(EngineInput.padConnected);
        Assert.False(EngineInput.GetPadButton(PadButton.A));
        Assert.Equal(Vector2.Zero, EngineInput.leftStick);
        Assert.Equal(Vector2.Zero, EngineInput.rightStick);
        Assert.Equal(InputDevice.KeyboardMouse, EngineInput.lastDevice);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesShowAsAPressThenARelease()
    {
        var s = host.Input;
        s.PadConnect();
        host.Step();
        // Press and release both arrive before the next step. The first frame shows the press and
        // the release is held back to the second, so a quick tap is not lost; the two buttons are
        // handled independently.
        s.TapPadWithinFrame(PadButton.A);
        s.TapPadWithinFrame(PadButton.DPadDown);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add($"{EngineInput.GetPadButtonDown(PadButton.A)}{EngineInput.GetPadButton(PadButton.A)}{EngineInput.GetPadButtonUp(PadButton.A)} down={EngineInput.GetPadButtonDown(PadButton.DPadDown)}");
        }
        Assert.Equal(new[]
        {
            "TrueTrueFalse down=True",
            "FalseFalseTrue down=False",
            "FalseFalseFalse down=False",
        }, seen);
        Assert.Equal(InputDevice.Pad, EngineInput.lastDevice);
    }
}
