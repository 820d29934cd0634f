using System.Runtime.InteropServices;
using Tessera.Engine.Core;

namespace Tessera.Engine.Hosting;

/// <summary>The system clipboard's text through SDL, the library under MonoGame's desktop window.
/// Use it on the window's thread.</summary>
public static class SdlClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetTextFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFn(IntPtr memory);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetTextFn(IntPtr utf8);

    private static SetTextFn? setText;
    private static bool lookedForSet;

    /// <summary>A reader of the clipboard's text (null when it holds none); null when SDL cannot be reached.</summary>
    public static Func<string?>? TryOpen()
    {
        if (Export("SDL_GetClipboardText") is not { } get || Export("SDL_free") is not { } free) return null;
        var getText = Marshal.GetDelegateForFunctionPointer<GetTextFn>(get);
        var release = Marshal.GetDelegateForFunctionPointer<FreeFn>(free);
        return () =>
        {
            var text = getText();
            if (text == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(text); }
            finally { release(text); }
        };
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when SDL or its clipboard is not reachable.</summary>
    public static bool TrySetText(string text)
    {
        if (!lookedForSet)
        {
            lookedForSet = true;
            if (Export("SDL_SetClipboardText") is { } set) setText = Marshal.GetDelegateForFunctionPointer<SetTextFn>(set);
            else EngineLog.Warning("SDL's clipboard is not available: nothing can be copied.");
        }
        if (setText == null) return false;
        IntPtr utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            return setText(utf8) == 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    private static IntPtr? Export(string function)
    {
        foreach (var name in SdlInputEvents.LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlClipboard).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, function, out var address)) return address;
        }
        return null;
    }
}
