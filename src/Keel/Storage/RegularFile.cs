using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Keel.Storage;

/// <summary>
/// Reads settings files that the player can edit by hand. Only a regular file is read, and only up to a size cap:
/// a FIFO, a socket or a device in its place would otherwise block the game's start-up or feed it without end.
/// </summary>
public static partial class RegularFile
{
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>
    /// Reads <paramref name="path"/> as UTF-8 text. False, with <paramref name="problem"/> saying why, when it is not a
    /// regular file, is larger than <paramref name="maxBytes"/> or cannot be read.
    /// </summary>
    public static bool TryReadText(string path, out string text, out string problem, int maxBytes = DefaultMaxBytes)
    {
        text = "";
        try
        {
            using var stream = OpenRegular(path, out problem);
            if (stream == null) return false;
            if (stream.Length > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return false;
            }
            var buffer = new byte[(int)stream.Length];
            stream.ReadExactly(buffer);
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(buffer).TrimStart('\uFEFF');
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = e.Message.TrimEnd('.');
            return false;
        }
    }

    /// <summary>True when something that is not a regular file (a FIFO, socket, device or folder) sits at <paramref name="path"/>.</summary>
    public static bool IsOtherKind(string path)
    {
        if (Directory.Exists(path)) return true;
        if (!File.Exists(path)) return false;
        try
        {
            using var stream = OpenRegular(path, out _);
            return stream == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Opened without waiting (a FIFO with no writer would block a plain open forever), then kept only when seekable:
    // regular files are, pipes and sockets are not.
    private static FileStream? OpenRegular(string path, out string problem)
    {
        problem = "";
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return null;
        }
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            problem = errno == NoSuchDeviceOrAddress ? "it is not a regular file" : $"it cannot be opened (error {errno})";
            if (errno == NoSuchFile) throw new FileNotFoundException($"Could not find file '{path}'", path);
            return null;
        }
        var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 1);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        problem = "it is not a regular file";
        return null;
    }

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int NoSuchFile = 2;
    private const int NoSuchDeviceOrAddress = 6;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);
}
