using System.Runtime.InteropServices;

namespace Keel.Desktop;

/// <summary>
/// Reads the OpenGL renderer string. Multisampling is fixed when the window is made, so the quality picked for
/// the machine needs the renderer before that: on X11 a 1×1 off-screen GLX context is made for the question and
/// thrown away. Once the window is open, <see cref="Current"/> reads the window's own context.
/// </summary>
public static partial class RendererProbe
{
    private const uint GlRenderer = 0x1F01;
    private const int GlxDrawableType = 0x8010, GlxPbufferBit = 0x4, GlxRenderType = 0x8011, GlxRgbaBit = 0x1;
    private const int GlxRgbaType = 0x8014, GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;

    /// <summary>The renderer an OpenGL window on this display would get, or null when that cannot be found out.</summary>
    public static string? BeforeWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return null;
        try
        {
            nint dpy = XOpenDisplay(display);
            if (dpy == 0) return null;
            try
            {
                return OffscreenRenderer(dpy);
            }
            finally
            {
                XCloseDisplay(dpy);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The renderer of the current context (the open window's), or null.</summary>
    public static string? Current()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint s = glGetString(GlRenderer);
            return s == 0 ? null : Marshal.PtrToStringUTF8(s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Switches multisampled drawing off in the current context (a window made with MSAA on a slow renderer).</summary>
    public static void DisableMultisample()
    {
        const uint GlMultisample = 0x809D;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            glDisable(GlMultisample);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static unsafe string? OffscreenRenderer(nint dpy)
    {
        int screen = XDefaultScreen(dpy);
        int* attributes = stackalloc int[] { GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
        nint configs = glXChooseFBConfig(dpy, screen, attributes, out int count);
        if (configs == 0 || count <= 0) return null;
        try
        {
            nint config = Marshal.ReadIntPtr(configs);
            int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            nint pbuffer = glXCreatePbuffer(dpy, config, size);
            if (pbuffer == 0) return null;
            nint context = glXCreateNewContext(dpy, config, GlxRgbaType, 0, 1);
            try
            {
                if (context == 0 || glXMakeContextCurrent(dpy, pbuffer, pbuffer, context) == 0) return null;
                nint s = glGetString(GlRenderer);
                string? renderer = s == 0 ? null : Marshal.PtrToStringUTF8(s);
                glXMakeContextCurrent(dpy, 0, 0, 0);
                return renderer;
            }
            finally
            {
                if (context != 0) glXDestroyContext(dpy, context);
                glXDestroyPbuffer(dpy, pbuffer);
            }
        }
        finally
        {
            XFree(configs);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial nint glXCreatePbuffer(nint display, nint config, int* attributes);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyPbuffer(nint display, nint pbuffer);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXCreateNewContext(nint display, nint config, int renderType, nint shareList, int direct);

    [LibraryImport("libGL.so.1")]
    private static partial int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(nint display, nint context);

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint cap);
}
