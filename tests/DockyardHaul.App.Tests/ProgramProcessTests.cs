using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace DockyardHaul.App.Tests;

/// <summary>The program itself in a child process: exit codes, the one line it prints, what a signal leaves behind.</summary>
[Trait("Kind", "Robustness")]
public sealed partial class ProgramProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-proc-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(2, "--headless --bogus", "--bogus")]
    [InlineData(2, "--headless --scene 99", "from 0 to 5")]
    [InlineData(2, "--headless --frames 5 --frames", "--frames needs a value")]
    [InlineData(0, "--help", "Usage:")]
    [InlineData(0, "--version", "dockyardhaul ")]
    [InlineData(3, "--frames 5", "Cannot open a window")]
    public void Exit_codes_and_their_one_line(int exitCode, string args, string printed)
    {
        // No display at all for the window case; the others must not try to open one.
        using var child = new Child([.. args.Split(' '), "--data-dir", _dir], display: ":987");
        Assert.True(child.WaitForExit(60_000), "the child did not end");
        string output = child.Output;
        Assert.Equal(exitCode, child.ExitCode);
        Assert.Contains(printed, output);
        if (exitCode != 0) Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Sigterm_ends_the_run_with_the_report_written_and_the_store_saved()
    {
        string report = Path.Combine(_dir, "R.json");
        using var child = new Child(["--headless", "--data-dir", _dir, "--report", report, "--set-pref", "Coins=9"], display: null);
        // Running once the first scene has written the ad settings.
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(_dir, "ads.json")) && deadline.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        // Time for the first frames to run, also on a loaded machine.
        Thread.Sleep(1000);
        Assert.Equal(0, Kill(child.Id, SigTerm));
        Assert.True(child.WaitForExit(30_000), "SIGTERM did not end the run");

        Assert.Equal(0, child.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(9, json.RootElement.GetProperty("prefs").GetProperty("Coins").GetInt32());
        Assert.InRange(json.RootElement.GetProperty("frames").GetInt32(), 0, int.MaxValue);
        using var store = Keel.Storage.PreferenceStore.Open(_dir, new Keel.Diagnostics.Log { WriteToConsole = false });
        Assert.Equal(9, store.GetInt("Coins"));
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

}

/// <summary>The game run as "dotnet DockyardHaul.dll ARGS" with its output gathered as it comes (a full pipe would stall it).</summary>
internal sealed class Child : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _output = new();

    public Child(string[] args, string? display)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DockyardHaul.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>Everything printed so far, one line per line.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public bool WaitForExit(int milliseconds)
    {
        if (!_process.WaitForExit(milliseconds)) return false;
        _process.WaitForExit(); // the output events have all arrived after this
        return true;
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_output) _output.Append(line).Append('\n');
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
