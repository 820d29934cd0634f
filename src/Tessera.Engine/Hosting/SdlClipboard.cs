using System.Runtime.InteropServices;
using Tessera.Engine.Core;

namespace Tessera.Engine.Hosting;

/// <summary>The system clipboard through SDL, the library under the desktop window.</summary>
public static class SdlClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardTextFn(IntPtr utf8);

    private static SetClipboardTextFn? setText;
    private static bool looked;

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when SDL or its clipboard is not reachable.
    /// Call it on the window's thread.</summary>
    public static bool TrySetText(string text)
    {
        if (!looked)
        {
            looked = true;
            setText = Find();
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

    private static SetClipboardTextFn? Find()
    {
        foreach (var name in SdlMouseEvents.LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlClipboard).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var fn))
                return Marshal.GetDelegateForFunctionPointer<SetClipboardTextFn>(fn);
        }
        EngineLog.Warning("SDL's clipboard is not available: nothing can be copied.");
        return null;
    }
}
