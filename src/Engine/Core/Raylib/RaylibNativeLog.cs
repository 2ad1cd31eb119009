using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shatterfield.Engine.Core.Raylib;

/// <summary>
/// Routes raylib's own log lines through ours: its warnings and errors become "raylib: ..." lines
/// at the same level, its info and debug chatter is dropped, and nothing reaches the console
/// behind our back. The message is formatted by the C library's vsnprintf where one is found,
/// else its format text is kept as it is.
/// </summary>
[NotGameState("The native library's log hook is installed once per process and lives as long as the library does.")]
public static unsafe class RaylibNativeLog
{
    private const int WarningLevel = 4;
    private const int ErrorLevel = 5;
    private const int MessageBytes = 1024;

    private static readonly Lock Gate = new();
    private static bool _installed;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> _vsnprintf;
    private static int _hushed;
    private static int _hushedLines;

    /// <summary>Whether raylib's log now comes through ours (false when the native library is missing).</summary>
    public static bool IsInstalled => _installed;

    /// <summary>Points raylib's log at ours; later calls do nothing.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            _vsnprintf = FindVsnprintf();
            try
            {
                Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
                Raylib_cs.Raylib.SetTraceLogCallback(&OnTraceLog);
                _installed = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                Log.Warning($"raylib's log could not be routed through ours ({e.Message}).");
            }
        }
    }

    /// <summary>
    /// Until the matching <see cref="EndHush"/>, raylib's warnings are counted rather than logged:
    /// for calls known to warn on purpose (probing the stream's buffer size).
    /// </summary>
    public static void BeginHush() => Interlocked.Increment(ref _hushed);

    /// <summary>Ends a hush and gives how many lines it kept back.</summary>
    public static int EndHush()
    {
        if (Interlocked.Decrement(ref _hushed) > 0) return 0;
        return Interlocked.Exchange(ref _hushedLines, 0);
    }

    /// <summary>A raylib line as our log takes it: null for the levels we drop.</summary>
    internal static (LogLevel Level, string Message)? Translate(int raylibLevel, string text)
    {
        if (raylibLevel < WarningLevel) return null;
        return (raylibLevel >= ErrorLevel ? LogLevel.Error : LogLevel.Warning, "raylib: " + text.TrimEnd());
    }

    // Raylib calls this from whichever thread logs (the audio thread too), so it must never throw.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            if (level < WarningLevel || format == null) return;
            if (Volatile.Read(ref _hushed) > 0)
            {
                Interlocked.Increment(ref _hushedLines);
                return;
            }
            (LogLevel Level, string Message)? line = Translate(level, Format(format, arguments));
            if (line is { } shown) Log.Write(shown.Level, shown.Message);
        }
        catch
        {
            // A failure here would take the whole process down inside native code.
        }
    }

    private static string Format(sbyte* format, void* arguments)
    {
        var plain = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        if (_vsnprintf == null || arguments == null) return plain;
        byte* buffer = stackalloc byte[MessageBytes];
        buffer[MessageBytes - 1] = 0;
        // A va_list can be walked once only; one pass into a buffer large enough for raylib's lines (it cuts at 256 itself).
        int written = _vsnprintf(buffer, MessageBytes, format, arguments);
        if (written < 0) return plain;
        buffer[MessageBytes - 1] = 0;
        return Marshal.PtrToStringUTF8((IntPtr)buffer) ?? plain;
    }

    // vsnprintf takes a va_list as raylib hands it over (a pointer on the platforms raylib ships for), so it is passed on untouched.
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> FindVsnprintf()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib", "/usr/lib/libSystem.B.dylib"]
            : ["libc.so.6", "libc.so"];
        string export = OperatingSystem.IsWindows() ? "_vsnprintf" : "vsnprintf";
        foreach (string library in libraries)
        {
            if (!NativeLibrary.TryLoad(library, out IntPtr handle)) continue;
            if (NativeLibrary.TryGetExport(handle, export, out IntPtr function))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int>)function;
        }
        return null;
    }
}
