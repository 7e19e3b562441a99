using System.Runtime.InteropServices;
using System.Threading;

namespace Darvolinek.Desktop;

/// <summary>
/// Keeps ALSA's own error lines off the terminal while the sound device is looked for. On a machine without a
/// sound card OpenAL Soft asks ALSA for one, and ALSA writes a line to stderr for every step of its failed
/// search (eight of them for the default device); the host says it in one line of its own instead. Only the
/// lines are counted: they carry nothing a player can act on. Where there is no ALSA (not Linux, or the library
/// is missing) this does nothing.
/// </summary>
internal static class AlsaMessages
{
    // ALSA's handler takes (file, line, function, err, fmt, ...); the variable part is never read here, and on the
    // platforms ALSA runs on a function without it is called the same way.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int err, IntPtr fmt);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(IntPtr handler);

    private static readonly ErrorHandler Counter = (_, _, _, _, _) => Interlocked.Increment(ref _held);
    private static SetErrorHandler? _set;
    private static bool _looked;
    private static int _held;

    /// <summary>How many lines ALSA was kept from writing.</summary>
    public static int Held => Volatile.Read(ref _held);

    /// <summary>From now on ALSA's lines are counted, not written. False where there is no ALSA.</summary>
    public static bool Hush()
    {
        var set = Setter();
        if (set == null) return false;
        try
        {
            set(Marshal.GetFunctionPointerForDelegate(Counter));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>ALSA writes its lines again (a device was found: what it says from now on may matter).</summary>
    public static void Restore()
    {
        try
        {
            Setter()?.Invoke(IntPtr.Zero);
        }
        catch (Exception)
        {
            // Nothing to restore where nothing was set.
        }
    }

    private static SetErrorHandler? Setter()
    {
        if (_looked) return _set;
        _looked = true;
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return null;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export)) return null;
        return _set = Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(export);
    }
}
