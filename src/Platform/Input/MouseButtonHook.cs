using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace TaigaEngine;

/// <summary>
/// Raylib keeps only the state the mouse buttons are in when a frame polls, so a click pressed and let go between
/// two frames never shows. The window library linked into the raylib library reports every button event to a
/// callback: this puts ours in front of raylib's (which still runs) to count each press. That library exports none
/// of its functions, so they are found through the symbol table of the mapped file, checked against an exported
/// one; where that fails (another system, a stripped build) nothing is changed and the caller is told.
/// </summary>
static unsafe class MouseButtonHook
{
    /// <summary>The window library's entry points, the callback ours stands in front of, and where presses go: the process has one such library.</summary>
    [ProcessWide]
    sealed class Hook
    {
        internal delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
        internal delegate* unmanaged[Cdecl]<nint> currentWindow;
        internal delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> setCallback;
        internal PressLatch? latch;
        internal nint hookedWindow;
    }

    static readonly Hook hook = new();

    /// <summary>Sends every press of a mouse button in the open window to <paramref name="target"/>; false, with the reason, where it cannot.</summary>
    public static bool Install(PressLatch target, out string why)
    {
        hook.latch = target;
        try
        {
            why = hook.currentWindow == null ? Resolve() : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            why = e.Message;
        }
        if (why.Length > 0) return false;
        nint window = hook.currentWindow();
        if (window == 0)
        {
            why = "no window is open";
            return false;
        }
        // A window opened again (a test's second window) gets the callback again; the one already hooked keeps it.
        if (window != hook.hookedWindow)
        {
            hook.previous = hook.setCallback(window, &OnButton);
            hook.hookedWindow = window;
        }
        return true;
    }

    static string Resolve()
    {
        if (!OperatingSystem.IsLinux()) return "only read on Linux";
        var path = File.ReadLines("/proc/self/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(p => p.Length >= 6 && Path.GetFileName(p[5]).StartsWith("libraylib.so", StringComparison.Ordinal))
            .Select(p => p[5]).FirstOrDefault();
        if (path == null) return "the raylib library is not loaded";
        var symbols = ElfSymbols(path, "InitWindow", "IsMouseButtonDown", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (symbols.Count < 4) return "the raylib library has no symbol table to find its window functions in";
        var lib = NativeLibrary.Load(path);
        nint origin = NativeLibrary.GetExport(lib, "InitWindow") - (nint)symbols["InitWindow"];
        // A second exported function must land where the table says, or the table is not this file's.
        if (origin + (nint)symbols["IsMouseButtonDown"] != NativeLibrary.GetExport(lib, "IsMouseButtonDown"))
            return "the raylib library's symbol table does not match the loaded library";
        hook.setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
            (origin + (nint)symbols["glfwSetMouseButtonCallback"]);
        hook.currentWindow = (delegate* unmanaged[Cdecl]<nint>)(origin + (nint)symbols["glfwGetCurrentContext"]);
        return "";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // 1 is a press; releases and repeats only go on to raylib.
        if (action == 1) hook.latch?.Pressed(button);
        if (hook.previous != null) hook.previous(window, button, action, mods);
    }

    /// <summary>The values of the named symbols in an ELF64 little-endian file's symbol table (those found).</summary>
    internal static Dictionary<string, ulong> ElfSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
            throw new InvalidDataException(path + " is not a 64-bit little-endian ELF file");
        var span = data.AsSpan();
        long shoff = (long)BitConverter.ToUInt64(span[0x28..]);
        int shentsize = BitConverter.ToUInt16(span[0x3A..]), shnum = BitConverter.ToUInt16(span[0x3C..]);
        var wanted = names.ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Slice(span, shoff + (long)i * shentsize, 64);
            if (BitConverter.ToUInt32(sh[4..]) != 2) continue; // the full symbol table, not the exported one
            var table = Slice(span, (long)BitConverter.ToUInt64(sh[0x18..]), (long)BitConverter.ToUInt64(sh[0x20..]));
            long entry = (long)BitConverter.ToUInt64(sh[0x38..]);
            int link = (int)BitConverter.ToUInt32(sh[0x28..]);
            var strSh = Slice(span, shoff + (long)link * shentsize, 64);
            var strings = Slice(span, (long)BitConverter.ToUInt64(strSh[0x18..]), (long)BitConverter.ToUInt64(strSh[0x20..]));
            if (entry < 24) throw new InvalidDataException(path + " has a malformed symbol table");
            for (long at = 0; at + 24 <= table.Length; at += entry)
            {
                var sym = table.Slice((int)at, 24);
                int nameAt = (int)BitConverter.ToUInt32(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                int end = strings[nameAt..].IndexOf((byte)0);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                ulong value = BitConverter.ToUInt64(sym[8..]);
                if (value != 0 && wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long start, long length)
    {
        if (start < 0 || length < 0 || start + length > data.Length) throw new InvalidDataException("an ELF section lies outside its file");
        return data.Slice((int)start, (int)length);
    }
}
