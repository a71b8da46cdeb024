using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop.Input;

/// <summary>
/// Hears every press and release of the left mouse button as the window system reports it. raylib keeps
/// only the button's last state per frame, so a press and release inside one frame (a quick click, a
/// touchpad tap) never shows; GLFW, inside raylib's library, calls a button callback for each one. The
/// callback raylib set is wrapped: ours records the change and calls raylib's, which goes on as before.
/// GLFW's setter is not exported, so it is found in the library's own symbol table, and trusted only when
/// two exported functions sit exactly where that table says.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;
    private static PointerPressQueue? _queue;

    /// <summary>Starts feeding <paramref name="queue"/> with the left button's changes; false (with one log line) when it cannot.</summary>
    public static bool Install(PointerPressQueue queue)
    {
        if (!OperatingSystem.IsLinux())
        {
            return Unavailable("not on Linux");
        }

        IntPtr window = new(Raylib.GetWindowHandle());
        if (window == IntPtr.Zero)
        {
            return Unavailable("no window");
        }

        string? path = LoadedLibraryPath("libraylib");
        if (path is null || !NativeLibrary.TryLoad(path, out IntPtr handle))
        {
            return Unavailable("raylib's library was not found among the loaded ones");
        }

        try
        {
            var symbols = ElfFunctions(path, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback");
            if (symbols is null
                || !NativeLibrary.TryGetExport(handle, "InitWindow", out IntPtr init)
                || !NativeLibrary.TryGetExport(handle, "CloseWindow", out IntPtr close))
            {
                return Unavailable("the library's symbol table has no button setter");
            }

            long bias = init - (long)symbols[0];
            if (close - (long)symbols[1] != bias)
            {
                return Unavailable("the library's symbol table does not match the loaded library");
            }

            var setter = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(void*)new IntPtr(bias + (long)symbols[2]);
            _queue = queue;
            _raylibCallback = setter(window, &OnButton);
            return true;
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            _queue?.Record(action == Press);
        }

        if (_raylibCallback != null)
        {
            _raylibCallback(window, button, action, mods);
        }
    }

    private static bool Unavailable(string why)
    {
        Log.Warning($"Input: a press and release inside one frame may be missed ({why})");
        return false;
    }

    // The file of a library mapped into this process, from the kernel's list of its mappings.
    private static string? LoadedLibraryPath(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (slash < 0)
                {
                    continue;
                }

                string file = line[slash..].Trim();
                if (Path.GetFileName(file).StartsWith(name + ".so", StringComparison.Ordinal))
                {
                    return file;
                }
            }
        }
        catch (IOException)
        {
        }

        return null;
    }

    /// <summary>The values of the named functions in an ELF64 file's full symbol table, or null when one is missing.</summary>
    internal static ulong[]? ElfFunctions(string path, params string[] names)
    {
        byte[] elf = File.ReadAllBytes(path);
        var span = elf.AsSpan();
        if (elf.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            return null;
        }

        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (int n = 0; n < names.Length; n++)
        {
            wanted[n] = Encoding.ASCII.GetBytes(names[n]);
        }

        int left = names.Length;
        for (int i = 0; i < sectionCount && left > 0; i++)
        {
            var header = span.Slice((int)(sectionTable + (i * sectionSize)), sectionSize);
            const uint SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var strings = span.Slice((int)(sectionTable + (link * sectionSize)), sectionSize);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (long at = offset; at + entry <= offset + size && left > 0; at += entry)
            {
                var sym = span.Slice((int)at, (int)entry);
                const int Function = 2;
                if ((sym[4] & 0xF) != Function)
                {
                    continue;
                }

                var name = span[(int)(stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(sym))..];
                name = name[..name.IndexOf((byte)0)];
                for (int n = 0; n < names.Length; n++)
                {
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                    {
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                        left--;
                    }
                }
            }
        }

        return left == 0 ? found : null;
    }
}
