using System.Runtime.InteropServices;

namespace Vantrel.Engine.Raylib;

/// <summary>Queues the window's mouse-button events as they arrive, so that a press and a release between two
/// frames are both seen (Raylib keeps only each button's state at the end of the frame, and a short click is lost).
/// The window library's mouse-button callback is chained: ours records the event, then calls Raylib's. Its setter is
/// not exported by the native library, so it is found by name in the library file's symbol table and placed at the
/// library's load address. When anything of that is missing the hook stays off and input is polled as before.</summary>
internal static unsafe class GlfwMouseHook
{
    private const int Capacity = 64;
    private static readonly (int button, bool down)[] s_queue = new (int, bool)[Capacity];
    private static int s_head, s_count;
    private static delegate* unmanaged<nint, int, int, int, void> s_previous;

    /// <summary>The hook is in place: mouse-button events are queued.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the hook on the window; false with the reason when it cannot be had.</summary>
    public static bool TryInstall(nint window, out string why)
    {
        why = "";
        if (Installed) return true;
        if (window == 0) { why = "no window handle"; return false; }
        if (!OperatingSystem.IsLinux()) { why = "only on Linux"; return false; }
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(lib, "InitWindow");
            if (dladdr(anchor, out var info) == 0 || info.fname == 0 || info.fbase == 0) { why = "dladdr found no library"; return false; }
            var path = Marshal.PtrToStringUTF8(info.fname);
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) { why = "the library file is not readable"; return false; }
            var offset = ElfSymbols.FindFunction(path, "glfwSetMouseButtonCallback");
            if (offset == 0) { why = "glfwSetMouseButtonCallback is not in the library's symbol table"; return false; }
            var setter = (delegate* unmanaged<nint, nint, nint>)(info.fbase + (nint)offset);
            var ours = (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton;
            var previous = setter(window, ours);
            s_previous = (delegate* unmanaged<nint, int, int, int, void>)previous;
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Takes the oldest queued event; false when the queue is empty.</summary>
    public static bool TryDequeue(out int button, out bool down)
    {
        if (s_count == 0) { button = 0; down = false; return false; }
        (button, down) = s_queue[s_head];
        s_head = (s_head + 1) % Capacity;
        s_count--;
        return true;
    }

    /// <summary>Forgets the hook and the queue (the window has been closed).</summary>
    public static void Reset()
    {
        s_head = s_count = 0;
        s_previous = null;
        Installed = false;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (action is 0 or 1)
            {
                if (s_count == Capacity) { s_head = (s_head + 1) % Capacity; s_count--; }
                s_queue[(s_head + s_count) % Capacity] = (button, action == 1);
                s_count++;
            }
            if (s_previous != null) s_previous(window, button, action, mods);
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint fname, fbase, sname, saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);
}

/// <summary>Reads a function's address (relative to the load address) from the symbol table of a 64-bit
/// little-endian ELF shared library.</summary>
internal static class ElfSymbols
{
    public static ulong FindFunction(string path, string name)
    {
        var bytes = File.ReadAllBytes(path);
        var span = (ReadOnlySpan<byte>)bytes;
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return 0;
        if (span[4] != 2 || span[5] != 1) return 0; // 64-bit, little-endian
        var shoff = U64(span, 0x28);
        var shentsize = U16(span, 0x3A);
        var shnum = U16(span, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)shentsize * shnum > (ulong)span.Length) return 0;
        var want = System.Text.Encoding.ASCII.GetBytes(name);
        for (var i = 0; i < shnum; i++)
        {
            var sh = (int)shoff + i * shentsize;
            var type = U32(span, sh + 4);
            if (type != 2 && type != 11) continue; // SHT_SYMTAB, SHT_DYNSYM
            var off = U64(span, sh + 0x18);
            var size = U64(span, sh + 0x20);
            var link = U32(span, sh + 0x28);
            var entsize = U64(span, sh + 0x38);
            if (entsize < 24 || link >= shnum || off + size > (ulong)span.Length) continue;
            var strSh = (int)shoff + (int)link * shentsize;
            var strOff = U64(span, strSh + 0x18);
            var strSize = U64(span, strSh + 0x20);
            if (strOff + strSize > (ulong)span.Length) continue;
            var strings = span.Slice((int)strOff, (int)strSize);
            for (ulong s = 0; s < size / entsize; s++)
            {
                var sym = (int)(off + s * entsize);
                var nameOff = U32(span, sym);
                var info = span[sym + 4];
                var shndx = U16(span, sym + 6);
                var value = U64(span, sym + 8);
                if ((info & 0xF) != 2 || shndx == 0 || value == 0 || nameOff >= (uint)strings.Length) continue; // STT_FUNC, defined
                var rest = strings[(int)nameOff..];
                var end = rest.IndexOf((byte)0);
                if (end != want.Length || !rest[..end].SequenceEqual(want)) continue;
                return value;
            }
        }
        return 0;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
