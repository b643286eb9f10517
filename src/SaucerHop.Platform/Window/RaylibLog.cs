using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SaucerHop.Platform;

/// <summary>
/// Raylib's own messages (warnings and errors: a texture it could not load, a missing audio
/// device) go to the game's log instead of standard output. Raylib is one per process and its
/// callback carries no context, so messages wait in a process-wide queue until the window runner
/// hands them to its host's log, between frames.
/// </summary>
public static unsafe class RaylibLog
{
    const int BufferSize = 1024;
    static readonly ConcurrentQueue<(LogLevel level, string message)> pending = new();

    /// <summary>Routes raylib's messages here; safe to call more than once.</summary>
    public static void Install() => Raylib.SetTraceLogCallback(&OnMessage);

    /// <summary>Moves the waiting messages into a log, prefixed "raylib: ".</summary>
    public static void DrainInto(Log log)
    {
        while (pending.TryDequeue(out var m)) log.Write(m.level, "raylib: " + m.message);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[BufferSize];
            int n = Format(buffer, format, args);
            if (n <= 0) return;
            var text = System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, BufferSize - 1));
            var mapped = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Info,
            };
            pending.Enqueue((mapped, text));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without a C library to format with, the bare format string still says what happened.
            pending.Enqueue((LogLevel.Warning, Marshal.PtrToStringUTF8((IntPtr)format) ?? ""));
        }
    }

    // The message's arguments come as a C va_list: only the C library's vsnprintf can read them.
    static readonly delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> vsnprintf = FindFormatter();

    static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.B.dylib", "/usr/lib/libSystem.B.dylib"]
            : ["libc.so.6", "libc.so", "libc"];
        foreach (var name in libraries)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out var f))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)f;
        return null;
    }

    static int Format(byte* buffer, sbyte* format, sbyte* args)
    {
        if (vsnprintf == null) throw new EntryPointNotFoundException("vsnprintf");
        return vsnprintf(buffer, BufferSize, format, args);
    }
}
