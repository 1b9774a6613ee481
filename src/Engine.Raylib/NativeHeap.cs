using System.Runtime.InteropServices;
using Engine.Logging;

namespace Engine.Raylib;

/// <summary>
/// The C heap the GL driver allocates from. glibc hands freed pages back to the kernel as soon as
/// the top of the heap is free, and a software GL driver frees and re-grows its frame buffers every
/// frame, so each frame paid for faulting the same pages in again. Call before the window opens.
/// What the heap keeps instead goes back in one go at a quiet moment (<see cref="Trim"/>, after a scene load).
/// </summary>
public static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    // Every thread that allocated got a heap (arena) of its own, up to eight per core, and each kept what
    // was freed in it: tens of megabytes more with every game visited. The driver's and runtime's threads
    // allocate little; two heaps shared among them cost no measurable time.
    private const int Arenas = 2;

    private static bool _glibc;

    // Large enough that no frame's buffers ever come back to the kernel; the pages stay ours to reuse.
    private const int KeepBytes = 512 * 1024 * 1024;

    // glibc's upper limit for a fixed threshold on 64-bit; buffers below it come from the reused heap.
    private const int MmapBytes = 32 * 1024 * 1024;

    /// <summary>Stops glibc trimming the heap after every frame; does nothing on other C libraries.</summary>
    public static bool HoldOffTrimming()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            // mallopt exists in musl too but is a no-op there; only glibc is asked.
            _ = GnuLibcVersion();
            _glibc = true;
            bool ok = Mallopt(TrimThreshold, KeepBytes) == 1;
            ok &= Mallopt(MmapThreshold, MmapBytes) == 1;
            ok &= Mallopt(ArenaMax, Arenas) == 1;
            return ok;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Info("[Window] not on glibc; the heap keeps its default trimming");
            return false;
        }
    }

    /// <summary>Hands the heap's free pages back to the kernel, all arenas; for a quiet moment, never every frame.</summary>
    public static void Trim()
    {
        if (_glibc) _ = MallocTrim(0);
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "gnu_get_libc_version")]
    private static partial IntPtr GnuLibcVersion();
}
