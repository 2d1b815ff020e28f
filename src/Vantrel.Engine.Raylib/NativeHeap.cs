using System.Runtime.InteropServices;

namespace Vantrel.Engine.Raylib;

/// <summary>The C library's heap, where the GL driver keeps textures and buffers: freeing them leaves the memory
/// with the heap until it is trimmed.</summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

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
