using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MakiKitchen.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MakiKitchen.Engine.Raylib.Window;

/// <summary>
/// Raylib's own messages go through our log instead of the console: its information lines as debug
/// lines (kept only at the debug level), its warnings and errors as ours. While the sound device is
/// looked for, the sound library's complaints are counted rather than printed: the game says once,
/// in its own words, that it runs silently.
/// </summary>
internal static unsafe class LibraryLog
{
    const int BufferSize = 1024;

    static ILog? _log;
    static volatile bool _quiet;
    static int _hushed;
    static string? _firstHushed;

    /// <summary>Routes Raylib's log into <paramref name="log"/>; <paramref name="lowest"/> is the lowest level the run shows.</summary>
    public static void Route(ILog log, LogLevel lowest)
    {
        _log = log;
        RL.SetTraceLogLevel(lowest == LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Runs <paramref name="open"/> (opening the sound device) with Raylib's and ALSA's messages
    /// lowered to debug lines; returns how many there were.
    /// </summary>
    public static int Hushed(Action open, out string? first)
    {
        _hushed = 0;
        _firstHushed = null;
        SilenceAlsa();
        _quiet = true;
        try
        {
            open();
        }
        finally
        {
            _quiet = false;
        }
        first = _firstHushed;
        return _hushed;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        if (_log is not { } log)
            return;
        string text = Format(format, args);
        var ours = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => LogLevel.Warning,
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            _ => LogLevel.Debug,
        };
        if (_quiet && ours > LogLevel.Debug)
        {
            Hush(text);
            ours = LogLevel.Debug;
        }
        log.Write(ours, $"Raylib: {text}");
    }

    static void Hush(string text)
    {
        _hushed++;
        _firstHushed ??= text;
    }

    static string Format(sbyte* format, sbyte* args)
    {
        if (format == null)
            return "";
        try
        {
            byte* buffer = stackalloc byte[BufferSize];
            int n = OperatingSystem.IsWindows()
                ? WindowsFormat(buffer, BufferSize, format, args)
                : UnixFormat(buffer, BufferSize, format, args);
            if (n >= 0)
                return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, BufferSize - 1)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    // ALSA prints its own errors to the console while the sound library probes for a device; from
    // then on a handler of ours turns them into debug lines. Only where ALSA is there at all.
    static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            AlsaSetHandler(&OnAlsaMessage);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler", CallingConvention = CallingConvention.Cdecl)]
    static extern int AlsaSetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The handler is variadic in C; the arguments after the format are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnAlsaMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        string where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} {Marshal.PtrToStringUTF8((nint)function)}";
        if (_quiet)
            Hush($"ALSA {where}");
        _log?.Debug($"ALSA: {where} (error {error})");
    }
}
