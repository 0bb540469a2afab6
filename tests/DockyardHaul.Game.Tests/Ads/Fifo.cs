using System.Runtime.InteropServices;

namespace DockyardHaul.Game.Tests.Ads;

internal static partial class Fifo
{
    /// <summary>Makes a named pipe at <paramref name="path"/>; 0 on success.</summary>
    public static int Make(string path) => MkFifo(path, 0x1B6);

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MkFifo(string path, int mode);
}
