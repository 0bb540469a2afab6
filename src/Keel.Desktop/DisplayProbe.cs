using System.Runtime.InteropServices;

namespace Keel.Desktop;

/// <summary>
/// Finds out, without touching the window library, whether a window with OpenGL can be opened here. The
/// window library crashes the process when it is pointed at a display that is not there, so this asks the
/// X server itself first: it connects, checks for the GLX extension and disconnects.
/// </summary>
public static partial class DisplayProbe
{
    private static readonly Lazy<(bool Available, string Reason)> Result = new(Probe, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// True when an X display with GLX answers; otherwise <paramref name="reason"/> says what is missing. Asked once
    /// per process: Xlib is not safe to call from a second thread while the window's thread uses it.
    /// </summary>
    public static bool IsAvailable(out string reason)
    {
        (bool available, reason) = Result.Value;
        return available;
    }

    private static (bool, string) Probe() => Check(Environment.GetEnvironmentVariable, out string reason) ? (true, "") : (false, reason);

    /// <summary>The check itself, reading the environment through <paramref name="env"/> (tests pass their own).</summary>
    internal static bool Check(Func<string, string?> env, out string reason)
    {
        string? display = env("DISPLAY");
        string? wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = string.IsNullOrWhiteSpace(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "a Wayland session without an X display (DISPLAY is not set; install or enable XWayland)";
            return false;
        }
        if (!OperatingSystem.IsLinux())
        {
            reason = "";
            return true;
        }
        try
        {
            nint dpy = XOpenDisplay(display);
            if (dpy == 0)
            {
                reason = $"the X display '{display}' does not answer";
                return false;
            }
            try
            {
                if (!HasGlx(dpy))
                {
                    reason = $"the X display '{display}' has no OpenGL (GLX)";
                    return false;
                }
            }
            finally
            {
                XCloseDisplay(dpy);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X11/OpenGL client libraries are missing ({e.Message})";
            return false;
        }
        reason = "";
        return true;
    }

    private static bool HasGlx(nint dpy)
    {
        try
        {
            return glXQueryExtension(dpy, out _, out _) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);
}
