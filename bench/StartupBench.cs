using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DockyardHaul.Bench;

/// <summary>
/// Start-up: from process start to the end of the first frame, for the game with a window (the opening scene
/// drawn), the game headless, and a bare Raylib-cs program that opens a 1280×720 window and draws one cleared
/// frame, each started fresh several times in turn in the same run (medians printed). The game is started from
/// its Release build next to this one, with a fresh data folder each time (a first start: nothing cached).
/// The window runs need a display.
/// </summary>
public static class StartupBench
{
    public const string BareWindowArgument = "--bare-window";
    private const int Runs = 5;

    public static void Run(TextWriter output)
    {
        string game = GamePath();
        if (!File.Exists(game))
        {
            output.WriteLine($"startup.skipped: the game is not built at {game} (dotnet build -c Release src/DockyardHaul)");
            return;
        }
        bool display = Keel.Desktop.DisplayProbe.IsAvailable(out string reason);
        var window = new List<double>();
        var headless = new List<double>();
        var bare = new List<double>();
        var again = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            headless.Add(Game(game, headless: true, fresh: true));
            if (!display) continue;
            window.Add(Game(game, headless: false, fresh: true));
            again.Add(Game(game, headless: false, fresh: false));
            bare.Add(Bare());
        }
        if (display)
        {
            output.WriteLine($"startup.window_s: {Samples.Median(window):F3}");
            output.WriteLine($"startup.window_second_start_s: {Samples.Median(again):F3}");
            output.WriteLine($"startup.bare_window_s: {Samples.Median(bare):F3}");
            output.WriteLine($"startup.ratio: {Samples.Median(window) / Samples.Median(bare):F2}");
        }
        else
        {
            output.WriteLine($"startup.window_skipped: {reason}");
        }
        output.WriteLine($"startup.headless_s: {Samples.Median(headless):F3}");
    }

    private static string _kept = "";

    /// <summary>One start of the game; <paramref name="fresh"/> false reuses the folder of the last window start.</summary>
    private static double Game(string dll, bool headless, bool fresh)
    {
        string folder = fresh || _kept == "" ? Path.Combine(Path.GetTempPath(), "dockyardhaul-startup-" + Guid.NewGuid().ToString("N")) : _kept;
        if (!headless) _kept = folder;
        string report = Path.Combine(folder, "report.json");
        var args = new List<string> { dll, "--frames", "1", "--data-dir", folder, "--report", report };
        if (headless) args.Add("--headless");
        RunChild(args);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        double seconds = json.RootElement.GetProperty("firstFrameSeconds").GetDouble();
        if (headless) Directory.Delete(folder, recursive: true);
        return seconds;
    }

    private static double Bare()
    {
        string output = RunChild([typeof(StartupBench).Assembly.Location, BareWindowArgument]);
        return double.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string RunChild(List<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = stderr.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"'{string.Join(' ', args)}' exited with {p.ExitCode}");
        return stdout;
    }

    /// <summary>The child of a bare start: a window, one cleared frame, the seconds since the process began.</summary>
    public static int BareWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "bare");
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        EndDrawing();
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        CloseWindow();
        Console.WriteLine(seconds.ToString("F4", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static string GamePath()
    {
        // bench/bin/<configuration>/net10.0/ → src/DockyardHaul/bin/Release/net10.0/
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", ".."));
        return Path.Combine(root, "src", "DockyardHaul", "bin", "Release", "net10.0", "DockyardHaul.dll");
    }
}
