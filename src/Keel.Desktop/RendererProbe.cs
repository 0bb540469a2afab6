using System.Runtime.InteropServices;

namespace Keel.Desktop;

/// <summary>The OpenGL renderer of the open window's context, and switching its multisampling off.</summary>
public static partial class RendererProbe
{
    private const uint GlRenderer = 0x1F01;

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

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint cap);
}
