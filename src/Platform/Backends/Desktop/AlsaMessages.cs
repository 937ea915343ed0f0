using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Keeps the Linux sound library's own error lines off the terminal. Without a sound card, opening the audio
/// device makes it print a few dozen "ALSA lib ..." lines to standard error; the window says what matters in
/// one line of its own ("No sound device: the game runs silent.").
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int s_quiet;

    /// <summary>Hands the library a handler that drops its messages; nothing happens where it is not installed.</summary>
    public static void Quiet()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_quiet, 1) != 0) return;
        // The sound back end opens the same shared library by this name, so the handler is the one it uses.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Drop);
    }

    // The library's handler is variadic; the fixed arguments come first, and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
