using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Frostline.Engine;
using Raylib_cs;

namespace Frostline.Desktop;

/// <summary>
/// Counts mouse-button presses as the window system delivers them. raylib keeps only the button
/// state of the last event poll, so a click whose press and release arrive in the same poll (a
/// quick click, any click at a low frame rate) leaves no trace; for keys it keeps a queue of
/// presses, for the mouse nothing. The GLFW inside raylib has a per-event mouse-button callback,
/// but neither raylib nor Raylib-cs exports it: on Linux the library's own symbol table still names
/// it, so the counter finds it there and puts itself in front of raylib's callback, which it keeps
/// calling. Where that can't be done the counter says so once and counts nothing, and clicks are
/// read from the sampled state as before.
/// </summary>
internal static unsafe class MouseClickCounter
{
    private const int ButtonCount = 8;
    private const int Press = 1;

    private static readonly int[] presses = new int[ButtonCount];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;

    public static bool IsInstalled { get; private set; }

    /// <summary>Hooks the open window's button events; false (and a warning) where the library doesn't allow it.</summary>
    public static bool TryInstall()
    {
        if (IsInstalled) return true;
        string? why;
        try
        {
            why = Install();
        }
        // Reading another library's insides must never stop the game: any failure only costs quick clicks.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = e.Message;
        }
        if (why != null) EngineLog.Warning("Quick mouse clicks may be missed: " + why);
        return IsInstalled;
    }

    /// <summary>Presses of the button (raylib's numbering) since the last call.</summary>
    public static int TakePresses(int button)
    {
        if ((uint)button >= ButtonCount) return 0;
        var n = presses[button];
        presses[button] = 0;
        return n;
    }

    private static string? Install()
    {
        if (!OperatingSystem.IsLinux()) return "the button events can only be reached on Linux";
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "there is no window";
        var path = LoadedLibraryPath("libraylib.so");
        if (path == null) return "raylib's library is not among the loaded ones";
        var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback");
        if (symbols is not { } s) return $"{Path.GetFileName(path)} has no symbol table naming glfwSetMouseButtonCallback";
        // Every address in the file moves by the same amount when it is loaded.
        var library = NativeLibrary.Load(path);
        var bias = NativeLibrary.GetExport(library, "InitWindow") - (nint)s[0];
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)s[1]);
        raylibCallback = setCallback(window, &OnMouseButton);
        if (raylibCallback == null) return "raylib had no button callback of its own to keep";
        IsInstalled = true;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == Press && (uint)button < ButtonCount) presses[button]++;
        raylibCallback(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at < 0) continue;
            var path = line[at..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }

    /// <summary>The values of named symbols in a 64-bit little-endian ELF file's full symbol table.</summary>
    private static class ElfSymbols
    {
        public static ulong[]? Read(string path, params string[] names)
        {
            var data = File.ReadAllBytes(path);
            var span = data.AsSpan();
            if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
                return null;
            var sectionsAt = (long)U64(span, 0x28);
            var sectionSize = U16(span, 0x3A);
            var sectionCount = U16(span, 0x3C);
            for (var i = 0; i < sectionCount; i++)
            {
                var header = sectionsAt + (long)i * sectionSize;
                if (header + 64 > data.Length || U32(span, header + 4) != 2) continue; // SHT_SYMTAB
                var symbolsAt = (long)U64(span, header + 0x18);
                var symbolsSize = (long)U64(span, header + 0x20);
                var stringsHeader = sectionsAt + (long)U32(span, header + 0x28) * sectionSize;
                var stringsAt = (long)U64(span, stringsHeader + 0x18);
                var found = new ulong[names.Length];
                var left = names.Length;
                for (var at = symbolsAt; at + 24 <= symbolsAt + symbolsSize && at + 24 <= data.Length && left > 0; at += 24)
                {
                    var name = NameAt(span, stringsAt + U32(span, at));
                    var index = Array.IndexOf(names, name);
                    if (index < 0 || found[index] != 0) continue;
                    found[index] = U64(span, at + 8);
                    left--;
                }
                return left == 0 ? found : null;
            }
            return null;
        }

        private static string NameAt(ReadOnlySpan<byte> data, long at)
        {
            if (at < 0 || at >= data.Length) return "";
            var rest = data[(int)at..];
            var end = rest.IndexOf((byte)0);
            return Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
        }

        private static ushort U16(ReadOnlySpan<byte> d, long at) => BitConverter.ToUInt16(d[(int)at..]);
        private static uint U32(ReadOnlySpan<byte> d, long at) => BitConverter.ToUInt32(d[(int)at..]);
        private static ulong U64(ReadOnlySpan<byte> d, long at) => BitConverter.ToUInt64(d[(int)at..]);
    }
}
