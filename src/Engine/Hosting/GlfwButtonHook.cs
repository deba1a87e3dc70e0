using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Hears the window's mouse button events as they come: raylib keeps only the buttons' state at each frame, so a
/// press released again before the next frame would be lost. The window library inside raylib's native build
/// exports nothing of its own; its button-callback setter is found in the library file's symbol table, and the
/// callback put in front of raylib's logs the press and hands the event on. Where that cannot be done (another
/// platform, a build without symbols) the window runs as before and says so once.
/// </summary>
internal sealed class GlfwButtonHook
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetButtonCallback(IntPtr window, IntPtr callback);

    private readonly MousePressLog log;
    private ButtonCallback? callback;
    private ButtonCallback? previous;

    private GlfwButtonHook(MousePressLog log) => this.log = log;

    /// <summary>Whether the hook is in place.</summary>
    public bool Installed { get; private set; }

    /// <summary>Puts a logging callback in front of raylib's for the open window; <see cref="Installed"/> tells whether it worked.</summary>
    public static GlfwButtonHook Install(MousePressLog log)
    {
        var hook = new GlfwButtonHook(log);
        try { hook.Installed = hook.TryInstall(out string why) || Refused(why); }
        catch (Exception e) { Log.Warning("GlfwButtonHook: quick clicks may be lost: " + e.Message); }
        return hook;
    }

    private static bool Refused(string why)
    {
        Log.Warning("GlfwButtonHook: quick clicks may be lost: " + why);
        return false;
    }

    private unsafe bool TryInstall(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "the window library's callbacks are reached on Linux only"; return false; }
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) { why = "no window"; return false; }
        if (!FindLibrary(out string path, out ulong loadBase)) { why = "raylib's library is not mapped"; return false; }
        if (!ElfSymbols.TryFind(path, new[] { "glfwSetMouseButtonCallback", "PollInputEvents" }, out var found) || found.Length != 2 || found[0] == 0 || found[1] == 0)
        { why = "no symbols in " + path; return false; }
        // The exported function's address checks that the symbol table belongs to the library in memory.
        var library = NativeLibrary.Load(path);
        if ((ulong)NativeLibrary.GetExport(library, "PollInputEvents") != loadBase + found[1]) { why = "the symbol table does not match the loaded library"; return false; }
        var setter = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>((IntPtr)(loadBase + found[0]));
        callback = OnButton;
        IntPtr old = setter(window, Marshal.GetFunctionPointerForDelegate(callback));
        if (old == IntPtr.Zero)
        {
            setter(window, IntPtr.Zero);
            callback = null;
            why = "raylib set no button callback";
            return false;
        }
        previous = Marshal.GetDelegateForFunctionPointer<ButtonCallback>(old);
        return true;
    }

    private void OnButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            // The pointer's events before this one have been handed on already: raylib's position is the press's.
            var p = Raylib.GetMousePosition();
            log.ButtonEvent(button, action == 1, new Vector2(p.X, Raylib.GetScreenHeight() - p.Y));
        }
        catch (Exception e) { Log.Exception(e, "GlfwButtonHook::OnButton "); }
        previous!(window, button, action, mods);
    }

    /// <summary>The file and load address of raylib's library in this process, from the process's memory map.</summary>
    private static bool FindLibrary(out string path, out ulong loadBase)
    {
        path = "";
        loadBase = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !Path.GetFileName(parts[5]).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            if (Convert.ToUInt64(parts[2], 16) != 0) continue;
            path = parts[5].Trim();
            loadBase = Convert.ToUInt64(parts[0].Split('-')[0], 16);
            return true;
        }
        return false;
    }
}

/// <summary>Reads symbol values (local ones included) from an ELF64 little-endian file's symbol table.</summary>
internal static class ElfSymbols
{
    public static bool TryFind(string path, string[] names, out ulong[] values)
    {
        values = new ulong[names.Length];
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1) return false;
        var span = data.AsSpan();
        ulong sectionsAt = BitConverter.ToUInt64(span[0x28..]);
        int sectionSize = BitConverter.ToUInt16(span[0x3A..]);
        int sectionCount = BitConverter.ToUInt16(span[0x3C..]);
        for (int s = 0; s < sectionCount; s++)
        {
            int at = checked((int)sectionsAt + s * sectionSize);
            if (BitConverter.ToUInt32(span[(at + 4)..]) != 2) continue; // the symbol table
            long offset = (long)BitConverter.ToUInt64(span[(at + 0x18)..]);
            long size = (long)BitConverter.ToUInt64(span[(at + 0x20)..]);
            int link = (int)BitConverter.ToUInt32(span[(at + 0x28)..]);
            long entry = (long)BitConverter.ToUInt64(span[(at + 0x38)..]);
            int stringsHeader = checked((int)sectionsAt + link * sectionSize);
            long strings = (long)BitConverter.ToUInt64(span[(stringsHeader + 0x18)..]);
            if (entry < 24 || offset + size > data.Length) return false;
            int left = names.Length;
            for (long e = offset; e + entry <= offset + size && left > 0; e += entry)
            {
                long nameAt = strings + BitConverter.ToUInt32(span[(int)e..]);
                ulong value = BitConverter.ToUInt64(span[(int)(e + 8)..]);
                if (value == 0 || nameAt >= data.Length) continue;
                int end = span[(int)nameAt..].IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(span.Slice((int)nameAt, end));
                int i = Array.IndexOf(names, name);
                if (i < 0 || values[i] != 0) continue;
                values[i] = value;
                left--;
            }
            return left == 0;
        }
        return false;
    }
}
