using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Raylib keeps only the state of keys and buttons at the end of its event poll, so a press
/// released before the next frame is lost. This listens to GLFW's own key, character and mouse
/// button callbacks (in front of Raylib's, which still run) and keeps every event in order until
/// the frame reads them. GLFW is linked into Raylib's library without exported names; its
/// functions are found through the library file's symbol table, checked against exported ones.
/// Where that is not possible (another platform, a stripped library) <see cref="Installed"/> is
/// false and the input falls back to Raylib's queues.
/// </summary>
internal static unsafe class GlfwEvents
{
    public enum Kind : byte { Key, Char, Button }

    public readonly record struct Raw(Kind Kind, int Code, int Action, Vector2 Position);

    // GLFW's actions.
    public const int Release = 0, Press = 1, Repeat = 2;

    private static readonly List<Raw> Queue = new(64);
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _prevKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> _prevChar;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _prevButton;

    private static nint _window;

    /// <summary>True while the callbacks are set on the window now open.</summary>
    public static bool Installed => _window != 0;

    /// <summary>The window closes: the next one gets the callbacks anew.</summary>
    public static void Forget()
    {
        _window = 0;
        Queue.Clear();
    }

    /// <summary>Why the callbacks could not be installed (empty when they are).</summary>
    public static string Failure { get; private set; } = "";

    /// <summary>Installs the callbacks on the open window (again for each new window: Raylib makes one at a time).</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return Fail("only the Linux library carries a symbol table");
            var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            if (window == 0) return Fail("no window");
            Queue.Clear();
            var path = LoadedLibraryPath();
            if (path == null) return Fail("the Raylib library is not mapped");
            var handle = NativeLibrary.Load(path);
            var symbols = ElfSymbols.Read(path, "InitWindow", "GetWindowHandle", "PollInputEvents",
                "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetMouseButtonCallback");
            if (symbols == null) return Fail("the library has no symbol table");
            nint bias = NativeLibrary.GetExport(handle, "InitWindow") - (nint)symbols["InitWindow"];
            foreach (var check in new[] { "GetWindowHandle", "PollInputEvents" })
                if (NativeLibrary.GetExport(handle, check) != bias + (nint)symbols[check])
                    return Fail("the symbol table does not match the loaded library");
            foreach (var name in new[] { "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetMouseButtonCallback" })
                if (symbols[name] == 0) return Fail(name + " not found");

            var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetKeyCallback"]);
            var setChar = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetCharCallback"]);
            var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            _prevKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            _prevChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)setChar(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
            _prevButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            _window = window;
            Failure = "";
            return true;
        }
        catch (Exception e)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>Hands over the events since the last call, in order, and forgets them.</summary>
    public static void Drain(List<Raw> into)
    {
        into.AddRange(Queue);
        Queue.Clear();
    }

    private static bool Fail(string why)
    {
        Failure = why;
        return false;
    }

    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    // The callbacks run inside Raylib's event poll, on the main thread.

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (_prevKey != null) _prevKey(window, key, scancode, action, mods);
        Queue.Add(new Raw(Kind.Key, key, action, Raylib_cs.Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        if (_prevChar != null) _prevChar(window, codepoint);
        Queue.Add(new Raw(Kind.Char, (int)codepoint, Press, default));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_prevButton != null) _prevButton(window, button, action, mods);
        // Raylib's own callbacks have kept the pointer's position up to this event.
        Queue.Add(new Raw(Kind.Button, button, action, Raylib_cs.Raylib.GetMousePosition()));
    }
}

/// <summary>Reads named symbols' values from an ELF64 file's full symbol table (.symtab).</summary>
internal static class ElfSymbols
{
    /// <summary>Each name's value (0 when absent), or null when the file has no symbol table.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 || span[5] != 1)
            return null; // not a little-endian ELF64 file
        ulong shoff = BitConverter.ToUInt64(bytes, 0x28);
        int shentsize = BitConverter.ToUInt16(bytes, 0x3A), shnum = BitConverter.ToUInt16(bytes, 0x3C);
        var wanted = names.ToDictionary(n => n, _ => 0UL);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (BitConverter.ToUInt32(bytes, sh + 4) != 2) continue; // SHT_SYMTAB
            long offset = (long)BitConverter.ToUInt64(bytes, sh + 0x18), size = (long)BitConverter.ToUInt64(bytes, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(bytes, sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(bytes, sh + 0x38);
            int strSh = checked((int)shoff + link * shentsize);
            long strOff = (long)BitConverter.ToUInt64(bytes, strSh + 0x18);
            if (entsize < 24) return null;
            for (long e = offset; e + 24 <= offset + size; e += entsize)
            {
                int type = bytes[e + 4] & 0xF;
                if (type != 2) continue; // STT_FUNC
                int nameAt = checked((int)(strOff + BitConverter.ToUInt32(bytes, (int)e)));
                int end = Array.IndexOf(bytes, (byte)0, nameAt);
                var name = System.Text.Encoding.ASCII.GetString(bytes, nameAt, end - nameAt);
                if (wanted.ContainsKey(name) && wanted[name] == 0) wanted[name] = BitConverter.ToUInt64(bytes, (int)e + 8);
            }
            return wanted;
        }
        return null;
    }
}
