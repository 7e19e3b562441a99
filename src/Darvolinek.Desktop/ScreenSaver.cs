using System.Runtime.InteropServices;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Desktop;

/// <summary>
/// Lets the screen sleep or keeps it awake, through SDL (which MonoGame's desktop platform runs on). MonoGame
/// has no setting for it; SDL itself keeps the screen awake while a window is open unless told otherwise, so
/// this matters when the game allows sleep.
/// </summary>
internal static class ScreenSaver
{
    private static readonly string[] LIBRARY_NAMES = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" };

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SdlVoidFunction();

    private static bool _resolved;
    private static IntPtr _enable, _disable;
    private static bool? _applied;

    /// <summary>Applies <paramref name="keepOn"/> if it changed since the last call.</summary>
    public static void Apply(bool keepOn)
    {
        if (_applied == keepOn) return;
        _applied = keepOn;
        Resolve();
        var fn = keepOn ? _disable : _enable;
        if (fn == IntPtr.Zero) return;
        try
        {
            Marshal.GetDelegateForFunctionPointer<SdlVoidFunction>(fn)();
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Changing the screen saver setting");
        }
    }

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        foreach (var name in LIBRARY_NAMES)
        {
            // MonoGame has already loaded SDL, so this finds the same copy.
            if (!NativeLibrary.TryLoad(name, typeof(ScreenSaver).Assembly, null, out var lib)) continue;
            NativeLibrary.TryGetExport(lib, "SDL_EnableScreenSaver", out _enable);
            NativeLibrary.TryGetExport(lib, "SDL_DisableScreenSaver", out _disable);
            return;
        }
        ErrorLog.Warning("SDL was not found; the screen saver setting is left to the system");
    }
}
