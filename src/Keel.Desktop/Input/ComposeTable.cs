using System.Runtime.InteropServices;

namespace Keel.Desktop.Input;

/// <summary>
/// The window reads keys and buttons, never typed text, so the X input method's compose table (the locale's file of
/// dead-key sequences, half a megabyte of text parsed twice while the window opens, some 30 ms) is not needed:
/// pointing the window library at an empty one spares it. A table the player chose with XCOMPOSEFILE is kept.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>
    /// Sets the variable in the process's C environment, which the X library reads; call it before other threads
    /// start native work. .NET keeps its own copy of the environment, read here first at the latest, so the
    /// programs the game starts (a browser for a link) do not get it.
    /// </summary>
    public static void SkipUnlessChosen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null) return;
        try
        {
            setenv(Variable, "/dev/null", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the table is read as usual.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
