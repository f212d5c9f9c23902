using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TaigaEngine;

/// <summary>
/// Keeps ALSA's own error printing off the console: on a machine without a sound card it prints dozens of lines
/// while the audio device is probed, where one line of the game's says that sound is off.
/// </summary>
internal static unsafe partial class QuietAlsa
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA calls it with a format and its arguments; the extra arguments are ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Hush()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetHandler(&Ignore); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
