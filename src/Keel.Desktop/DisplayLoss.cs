using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Keel.Diagnostics;
using Raylib_cs;

namespace Keel.Desktop;

/// <summary>
/// Turns the window library's fatal display faults into one clean exit. Left alone, an X server that goes away while
/// the window opens makes the library go on without a context and crash (SIGSEGV), and a connection that drops later
/// ends the process from inside Xlib with a multi-line message. Here both call <see cref="Lost"/> (which saves and
/// reports) and the process ends with <see cref="DesktopHost.NoDisplayExitCode"/>.
/// </summary>
public static unsafe partial class DisplayLoss
{
    // Written by the window library when it cannot reach the display; everything after it would crash.
    private const string InitFailure = "GLFW: Failed to initialize GLFW";

    private static Log? _log;
    private static int _ending;

    /// <summary>Runs once, on the thread that met the fault, with the one line for the player; the process then exits.</summary>
    public static Action<string>? Lost { get; set; }

    /// <summary>Routes the library's lines to <paramref name="log"/> and takes over its fatal display faults.</summary>
    internal static void Install(Log log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnTrace);
        if (!OperatingSystem.IsLinux()) return;
        try { XSetIOErrorHandler(&OnConnectionLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        if (message == InitFailure)
        {
            End(DesktopHost.NoDisplayMessage("the window system could not reach the display"));
            return;
        }
        // The library's own lines go to the log file, where they help; on the console they would bury the game's
        // one line about a failure. The game's counters stay its own.
        if ((TraceLogLevel)level >= TraceLogLevel.Warning)
            _log?.FileOnly(LogLevel.Info, ((TraceLogLevel)level >= TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + message);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        End("The connection to the display was lost; progress is saved and the game has closed.");
        return 0;
    }

    // Xlib exits the process if its handler returns, and the window library cannot go on: this never returns.
    private static void End(string line)
    {
        if (Interlocked.Exchange(ref _ending, 1) == 0)
        {
            try { Lost?.Invoke(line); }
            catch (Exception e) { Console.Error.WriteLine($"Saving after the display was lost failed: {e.Message}"); }
        }
        Environment.Exit(DesktopHost.NoDisplayExitCode);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
}
