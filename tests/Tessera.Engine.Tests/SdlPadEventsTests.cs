/*
 * Checks that short button presses on a game controller survive from SDL's event queue to an
 * InputFrame. The test loads the SDL library by the names the engine uses, starts SDL, then starts
 * the engine's event listener and attaches a virtual controller. It presses and releases three
 * buttons without draining in between, and a single Drain must deliver six events in order. SDL
 * has to be started before the listener, and it is shut down in the finally block.
 */
using System.Runtime.InteropServices;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;

namespace Tessera.Engine.Tests;

/// <summary>The desktop host's pad events from SDL itself, with a virtual game controller SDL makes in this process.</summary>
[Collection(ProcessWide.Name)]   // SDL is started and stopped for the whole process
public class SdlPadEventsTests
{
    /// <summary>
    /// These delegates must match SDL's C signatures and calling convention, since nothing checks
    /// them when a function is bound.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int InitFn(uint flags);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int AttachFn(int type, int axes, int buttons, int hats);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr OpenFn(int index);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr JoystickFn(IntPtr controller);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SetButtonFn(IntPtr joystick, int button, byte value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void VoidFn();

    private const uint InitJoystick = 0x200, InitGameController = 0x2000, InitEvents = 0x4000;
    private const int VirtualGameController = 1;

    /// <summary>
    /// GetExport throws if the library lacks the function, so a missing export fails the test at
    /// the lookup.
    /// </summary>
    private static T Fn<T>(IntPtr lib, string name) where T : Delegate => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(lib, name));

    [Fact]
    public void APressAndReleaseBetweenTwoFramesAreBothHandedOverInOrder()
    {
        IntPtr lib = IntPtr.Zero;
        foreach (var name in SdlInputEvents.LibraryNames)
            if (NativeLibrary.TryLoad(name, typeof(SdlInputEvents).Assembly, null, out lib)) break;
        Assert.NotEqual(IntPtr.Zero, lib);
        Assert.Equal(0, Fn<InitFn>(lib, "SDL_Init")(InitJoystick | InitGameController | InitEvents));
        var pump = Fn<VoidFn>(lib, "SDL_PumpEvents");
        try
        {
            var events = SdlInputEvents.TryStart();
            Assert.NotNull(events);
            // Returns the device index that the open call below needs.
            int index = Fn<AttachFn>(lib, "SDL_JoystickAttachVirtual")(VirtualGameController, 6, 15, 0);
            var controller = Fn<OpenFn>(lib, "SDL_GameControllerOpen")(index);
            Assert.NotEqual(IntPtr.Zero, controller);
            var joystick = Fn<JoystickFn>(lib, "SDL_GameControllerGetJoystick")(controller);
            var set = Fn<SetButtonFn>(lib, "SDL_JoystickSetVirtualButton");
            pump();
            // Throws away what attaching and opening the controller queued, so that only the
            // presses below are counted.
            events!.Drain(new InputFrame(), keep: false);

            // SDL's own button order: A is 0, the D-pad's up 11, the right bumper 10
            foreach (int button in new[] { 0, 11, 10 })
            {
                set(joystick, button, 1);
                // SDL sees a virtual button's state when it pumps. Without a pump between the two
                // calls the release would overwrite the press and no event would arise.
                pump();
                set(joystick, button, 0);
                pump();
            }
            var frame = new InputFrame();
            events.Drain(frame, keep: true);
            Assert.Equal(new[]
            {
                (PadButton.A, true), (PadButton.A, false),
                (PadButton.DPadUp, true), (PadButton.DPadUp, false),
                (PadButton.RightBumper, true), (PadButton.RightBumper, false),
            }, frame.padButtonEvents);
            // Keeps the listener from being collected while SDL may still call into it.
            GC.KeepAlive(events);
        }
        finally
        {
            Fn<VoidFn>(lib, "SDL_Quit")();   // also ends the event watch
        }
    }
}
