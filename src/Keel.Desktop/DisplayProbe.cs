using System.Runtime.InteropServices;

namespace Keel.Desktop;

/// <summary>
/// Finds out, without touching the window library, whether a window with OpenGL can be opened here. The
/// window library crashes the process when it is pointed at a display that is not there, so this asks the
/// X server itself first: it connects, checks for the GLX extension and disconnects once the window's own
/// connection is made (<see cref="ReleaseConnection"/>): an X server that loses its last client resets itself, as
/// Xvfb does, and holds up the next connection, the window's, by some 35 ms.
/// </summary>
public static partial class DisplayProbe
{
    private static readonly Lazy<(bool Available, string Reason)> Result = new(Probe, LazyThreadSafetyMode.ExecutionAndPublication);
    private static bool _softwareLikely;
    private static nint _held;

    /// <summary>
    /// True when an X display with GLX answers; otherwise <paramref name="reason"/> says what is missing. Asked once
    /// per process: Xlib is not safe to call from a second thread while the window's thread uses it.
    /// </summary>
    public static bool IsAvailable(out string reason)
    {
        (bool available, reason) = Result.Value;
        return available;
    }

    private static (bool, string) Probe()
    {
        bool available = Check(Environment.GetEnvironmentVariable, out string reason, out _softwareLikely, keepOpen: true);
        return available ? (true, "") : (false, reason);
    }

    /// <summary>Closes the probe's connection; call it once the window is open (or could not be).</summary>
    public static void ReleaseConnection()
    {
        nint dpy = Interlocked.Exchange(ref _held, 0);
        if (dpy != 0) XCloseDisplay(dpy);
    }

    /// <summary>
    /// Whether OpenGL on the display found by <see cref="IsAvailable"/> will draw in software: asked for
    /// (LIBGL_ALWAYS_SOFTWARE), or an X server that offers no direct rendering (no DRI3, DRI2 or NVIDIA GLX
    /// extension, as with Xvfb). Known before the window opens, when multisampling is still to be chosen.
    /// </summary>
    public static bool SoftwareRendererLikely
    {
        get
        {
            _ = Result.Value;
            return _softwareLikely;
        }
    }

    /// <summary>The check itself, reading the environment through <paramref name="env"/> (tests pass their own).</summary>
    internal static bool Check(Func<string, string?> env, out string reason) => Check(env, out reason, out _);

    internal static bool Check(Func<string, string?> env, out string reason, out bool softwareLikely, bool keepOpen = false)
    {
        softwareLikely = env("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0";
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
            bool usable = false;
            try
            {
                if (!HasGlx(dpy))
                {
                    reason = $"the X display '{display}' has no OpenGL (GLX)";
                    return false;
                }
                softwareLikely |= !HasExtension(dpy, "DRI3") && !HasExtension(dpy, "DRI2") && !HasExtension(dpy, "NV-GLX");
                usable = true;
            }
            finally
            {
                if (usable && keepOpen) _held = dpy;
                else XCloseDisplay(dpy);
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

    private static bool HasExtension(nint dpy, string name) => XQueryExtension(dpy, name, out _, out _, out _) != 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);
}
