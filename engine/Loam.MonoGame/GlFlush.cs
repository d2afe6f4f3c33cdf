using System.Runtime.InteropServices;

namespace Loam.MonoGame;

/// <summary>
/// glFlush of the window's GL context, found through the window library (already loaded by MonoGame): hands the
/// draws made so far to the driver without waiting for them. A software renderer shades nothing until its draws are
/// handed over, so one handed part of a frame early shades it on its threads while the rest is being set up. Where
/// the function cannot be found, <see cref="Now"/> does nothing.
/// </summary>
internal static class GlFlush
{
    private static readonly string[] WindowLibraries = ["libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib"];
    private static Flush? s_flush;
    private static bool s_looked;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void Flush();

    /// <summary>Whether a flush was found (looked up on the first call, which needs the GL context current).</summary>
    public static bool Available => (s_looked ? s_flush : Find()) is not null;

    public static void Now() => (s_looked ? s_flush : Find())?.Invoke();

    private static Flush? Find()
    {
        s_looked = true;
        foreach (var name in WindowLibraries)
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "SDL_GL_GetProcAddress", out var lookUp)) continue;
            var flush = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(lookUp)("glFlush");
            if (flush == IntPtr.Zero) continue;
            return s_flush = Marshal.GetDelegateForFunctionPointer<Flush>(flush);
        }
        return null;
    }
}
