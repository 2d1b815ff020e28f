using System.Runtime.InteropServices;

namespace Vantrel.Engine.Raylib;

/// <summary>The C library's heap, where the GL driver keeps textures and buffers: freeing them leaves the memory
/// with the heap until it is trimmed.</summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>Keeps the heap to a few arenas (glibc gives every thread that allocates one of its own, up to eight
    /// per core, each holding freed memory): the GL driver starts a thread per core. Call before those threads
    /// start; nothing elsewhere than glibc.</summary>
    public static void LimitArenas(int arenas)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(ArenaMax, arenas); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc.
        }
    }

    /// <summary>Gives the heap's free memory back to the system (glibc; nothing elsewhere).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its heap keeps the memory for later use.
        }
    }
}
