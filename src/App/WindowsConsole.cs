using System.Runtime.InteropServices;

namespace TaigaTrail;

/// <summary>
/// The Windows build is a windowed program and gets no console of its own; --version, --help and a wrong option
/// still answer in the console they were typed in.
/// </summary>
static partial class WindowsConsole
{
    const int ParentProcess = -1;
    const int StdOutput = -11;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    public static void UseParents()
    {
        if (!OperatingSystem.IsWindows()) return;
        var h = GetStdHandle(StdOutput);
        // Output sent to a pipe or a file goes there as it is.
        if (h != 0 && h != -1) return;
        AttachConsole(ParentProcess);
    }
}
