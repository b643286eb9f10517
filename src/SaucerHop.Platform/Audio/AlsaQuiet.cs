using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SaucerHop.Platform;

/// <summary>
/// Keeps ALSA's own error lines off standard error while the sound card is probed: on a machine
/// without one it prints dozens of them, and the game already logs one clear warning instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(IntPtr handler);

    // ALSA's handler is variadic; a handler that ignores its arguments may take the fixed ones only.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    /// <summary>Runs <paramref name="probe"/> with ALSA's error printing off, then restores it.</summary>
    public static T While<T>(Func<T> probe)
    {
        bool quiet = OperatingSystem.IsLinux() && Set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        try { return probe(); }
        finally { if (quiet) Set(IntPtr.Zero); }
    }

    static bool Set(IntPtr handler)
    {
        try { snd_lib_error_set_handler(handler); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return false; }
    }
}
