using System.Runtime.InteropServices;

namespace Tessera.Engine.Hosting;

/// <summary>The system clipboard's text through SDL, the library under MonoGame's desktop window.</summary>
internal static class SdlClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetTextFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFn(IntPtr memory);

    /// <summary>A reader of the clipboard's text (null when it holds none); null when SDL cannot be reached.</summary>
    public static Func<string?>? TryOpen()
    {
        foreach (var name in SdlMouseEvents.LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlClipboard).Assembly, null, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var get) || !NativeLibrary.TryGetExport(lib, "SDL_free", out var free)) continue;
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
        return null;
    }
}
