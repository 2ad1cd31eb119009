using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Audio.Raylib;

/// <summary>
/// ALSA prints a dozen "ALSA lib ..." lines straight to stderr for every sound card it looks for and
/// does not find. Its library takes one error handler for the whole process; ours counts the lines
/// instead, so the console stays ours and the log says in one line why there is no sound.
/// </summary>
[NotGameState("ALSA's error handler is set once per process and counts for as long as the library is loaded.")]
internal static unsafe class AlsaErrorLines
{
    private const string Library = "libasound.so.2";

    private static readonly Lock Gate = new();
    private static bool _tried;
    private static int _count;

    /// <summary>Whether ALSA's lines are being counted (false where ALSA is not installed, or not Linux).</summary>
    public static bool IsSilenced { get; private set; }

    /// <summary>Lines ALSA reported since the handler was set.</summary>
    public static int Count => Volatile.Read(ref _count);

    /// <summary>Sets the handler before the window library opens the device; the library stays loaded, so the handler holds for the run.</summary>
    public static void Silence()
    {
        lock (Gate)
        {
            if (_tried) return;
            _tried = true;
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out IntPtr handle)) return;
            if (!NativeLibrary.TryGetExport(handle, "snd_lib_error_set_handler", out IntPtr setter)) return;
            int result = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setter)(&OnError);
            IsSilenced = result == 0;
        }
    }

    // ALSA's handler is variadic; the fixed arguments arrive as for a plain call and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format) => Interlocked.Increment(ref _count);
}
