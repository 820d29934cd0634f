using System.Runtime.InteropServices;
using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Engine.Hosting;

/// <summary>
/// Mouse button, wheel and game pad button events straight from SDL, the library under MonoGame's
/// desktop window. MonoGame only offers the mouse's and the pad's state at the moment it is polled,
/// which misses a press and release that fall between two frames, and it rounds the wheel to whole
/// notches. An event watch sees every press and the wheel's fine steps (touchpads).
/// </summary>
internal sealed class SdlInputEvents
{
    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    // SDL_CONTROLLERBUTTONDOWN and UP follow SDL_CONTROLLERAXISMOTION (0x650).
    private const uint PadButtonDown = 0x651, PadButtonUp = 0x652;
    // SDL's game controller buttons in its own order (A, B, X, Y, back, guide, start, ...); the guide has no place here.
    private static readonly PadButton?[] PadButtons =
    {
        PadButton.A, PadButton.B, PadButton.X, PadButton.Y, PadButton.Back, null, PadButton.Start,
        PadButton.LeftStick, PadButton.RightStick, PadButton.LeftBumper, PadButton.RightBumper,
        PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight,
    };
    // Mouse events SDL makes up from touches; the touches themselves come through MonoGame.
    private const uint TouchMouseId = uint.MaxValue;
    private const uint WheelFlipped = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(IntPtr filter, IntPtr userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersionFn(IntPtr version);

    internal static readonly string[] LibraryNames = { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "libSDL2.so" };

    private readonly EventFilter filter; // kept alive for as long as SDL may call it
    private readonly bool preciseWheel;
    private readonly object gate = new();
    private readonly List<(int button, bool down)> buttons = new();
    private readonly List<(PadButton button, bool down)> padButtons = new();
    private float wheel;

    private SdlInputEvents(bool preciseWheel)
    {
        this.preciseWheel = preciseWheel;
        filter = OnEvent;
    }

    /// <summary>Installs the watch; null (and a log line) when SDL cannot be reached.</summary>
    public static SdlInputEvents? TryStart()
    {
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlInputEvents).Assembly, null, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)) continue;
            var events = new SdlInputEvents(PreciseWheel(lib));
            Marshal.GetDelegateForFunctionPointer<AddEventWatchFn>(add)(Marshal.GetFunctionPointerForDelegate(events.filter), IntPtr.Zero);
            return events;
        }
        EngineLog.Warning("SDL's event watch is not available: clicks and pad presses shorter than a frame may be missed.");
        return null;
    }

    // The wheel's fractional movement (preciseY) exists from SDL 2.0.18 on.
    private static bool PreciseWheel(IntPtr lib)
    {
        if (!NativeLibrary.TryGetExport(lib, "SDL_GetVersion", out var fn)) return false;
        var version = Marshal.AllocHGlobal(4);
        try
        {
            Marshal.GetDelegateForFunctionPointer<GetVersionFn>(fn)(version);
            int major = Marshal.ReadByte(version, 0), minor = Marshal.ReadByte(version, 1), patch = Marshal.ReadByte(version, 2);
            return major > 2 || (major == 2 && (minor > 0 || patch >= 18));
        }
        finally
        {
            Marshal.FreeHGlobal(version);
        }
    }

    private int OnEvent(IntPtr userdata, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type is PadButtonDown or PadButtonUp)
        {
            // SDL_ControllerButtonEvent: the button at 12.
            int index = Marshal.ReadByte(e, 12);
            if (index < PadButtons.Length && PadButtons[index] is { } button)
                lock (gate) padButtons.Add((button, type == PadButtonDown));
            return 1;
        }
        if (type is not (MouseButtonDown or MouseButtonUp or MouseWheel)) return 1;
        if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId) return 1;
        lock (gate)
        {
            if (type == MouseWheel)
            {
                // SDL_MouseWheelEvent: x, y (whole notches) at 16 and 20, direction at 24, preciseY at 32.
                float y = preciseWheel ? BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 32)) : Marshal.ReadInt32(e, 20);
                if ((uint)Marshal.ReadInt32(e, 24) == WheelFlipped) y = -y;
                wheel += y;
            }
            else
            {
                // SDL_MouseButtonEvent: button at 16 (1 left, 2 middle, 3 right).
                int button = Marshal.ReadByte(e, 16) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0) buttons.Add((button, type == MouseButtonDown));
            }
        }
        return 1;
    }

    /// <summary>Hands over the events since the last call; with <paramref name="keep"/> false they are dropped.</summary>
    public float Drain(InputFrame into, bool keep)
    {
        lock (gate)
        {
            if (keep)
            {
                into.mouseButtonEvents.AddRange(buttons);
                into.padButtonEvents.AddRange(padButtons);
            }
            buttons.Clear();
            padButtons.Clear();
            float w = wheel;
            wheel = 0;
            return keep ? w : 0f;
        }
    }
}
