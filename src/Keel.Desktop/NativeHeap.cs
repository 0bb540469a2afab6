using System.Runtime.InteropServices;

namespace Keel.Desktop;

/// <summary>
/// Hands back to the system the memory that the C allocator holds free (glibc's malloc_trim). Meshes, sounds and the
/// renderer's own buffers come and go with every scene; without this their freed pages stay with the process as
/// fragments. Where the call does not exist (not glibc), nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void Trim()
    {
        if (_unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }
}
