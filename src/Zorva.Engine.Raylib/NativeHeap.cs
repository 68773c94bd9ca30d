using System.Runtime.InteropServices;

namespace Zorva.Engine.Raylib;

/// <summary>The C library's heap, tuned for a long-running app that decodes many large pictures and sounds.</summary>
/// <remarks>glibc raises its mmap threshold each time a large block is freed, after which large decode buffers land in
/// the heap arenas and stay resident there after being freed; a fixed threshold gives every large block back to the
/// system when it is freed. The top of the main heap is given back only past a larger free stretch: the software
/// rasteriser's per-frame buffers otherwise shrink and regrow it every frame, each time faulting the pages in again.
/// Elsewhere (musl, macOS, Windows) these calls do nothing.</remarks>
public static partial class NativeHeap
{
    private const int TrimThresholdOption = -1; // M_TRIM_THRESHOLD
    private const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD
    private const int LargeBlock = 128 * 1024;
    private const int KeptTop = 16 * 1024 * 1024;

    /// <summary>Fixes the mmap threshold at 128 KiB and the free top kept at 16 MiB; call once, early.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = mallopt(MmapThresholdOption, LargeBlock);
            _ = mallopt(TrimThresholdOption, KeptTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own heap policy stands.
        }
    }

    /// <summary>A full compacting collection that returns the managed heap's free regions, then <see cref="Trim"/>: a
    /// pause of a few tens of milliseconds for tens of megabytes less resident memory.</summary>
    public static void Compact()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Trim();
    }

    /// <summary>Hands the free pages of every heap arena back to the system.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
