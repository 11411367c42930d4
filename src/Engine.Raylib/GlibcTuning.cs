using System.Runtime.InteropServices;

namespace KitchenSiege.Engine.RaylibBackend;

/// <summary>
/// Stops glibc handing large blocks back to the kernel after every frame. A software renderer that
/// allocates and frees multi-megabyte buffers each frame turns, under the default thresholds, each one
/// into an mmap/munmap pair plus fresh page faults on the next frame.
/// </summary>
/// <remarks>
/// Measured with the level scene ("Main", uncapped, Mesa 22.3 llvmpipe on Debian 12): no difference beyond
/// noise at 540 x 960 (about 8.5 ms a frame either way) or 1080 x 1920 (about 14 ms), and the same number of
/// mmap/munmap calls over 300 frames with and without it, so this Mesa keeps its buffers. Kept because it
/// is one call at start-up and guards against renderers that do not.
/// </remarks>
public static unsafe class GlibcTuning
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    // glibc caps the mmap threshold at 32 MiB on 64-bit (HEAP_MAX/2) and rejects larger values.
    private const int MmapThreshold = 32 * 1024 * 1024;
    private const int TrimThreshold = 256 * 1024 * 1024;

    private static bool _applied;

    /// <summary>Applies the thresholds once; returns false where the C library is not glibc.</summary>
    public static bool Apply()
    {
        if (_applied) return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out IntPtr libc)) return false;
        // musl and others have no gnu_get_libc_version, and their mallopt ignores these options.
        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out IntPtr mallopt)) return false;

        var set = (delegate* unmanaged<int, int, int>)mallopt;
        bool ok = set(M_MMAP_THRESHOLD, MmapThreshold) == 1;
        ok &= set(M_TRIM_THRESHOLD, TrimThreshold) == 1;
        _applied = ok;
        return ok;
    }
}
