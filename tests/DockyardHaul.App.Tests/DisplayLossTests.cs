using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace DockyardHaul.App.Tests;

/// <summary>
/// A display that goes away while the window opens or while the game runs: one line, exit 3, the report written and
/// progress kept. Each test runs its own X server, so it can be taken away.
/// </summary>
public sealed class DisplayLossTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-display-").FullName;
    private readonly List<Process> _servers = [];

    public void Dispose()
    {
        foreach (var server in _servers)
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        Directory.Delete(_dir, recursive: true);
    }

    [XvfbFact]
    public void AServerThatDiesUnderTheRunningGameEndsItWithOneLineSavedAndReported()
    {
        var (server, display) = StartServer();
        string report = Path.Combine(_dir, "R.json");
        using var child = new Child(["--data-dir", _dir, "--report", report, "--set-pref", "Coins=9"], display);
        // The window is open once the ad settings (written by the first scene) are on disk.
        WaitFor(() => File.Exists(Path.Combine(_dir, "ads.json")) || child.HasExited);
        Thread.Sleep(1000);
        server.Kill();

        AssertEndedCleanly(child, report, "connection to the display was lost");
    }

    [XvfbFact]
    public void AServerThatTurnsTheWindowAwayAfterThePreflightEndsWithOneLineNotACrash()
    {
        var (_, display) = StartServer();
        // A relay that lets the first connection (the preflight check) through to the server and refuses every
        // later one, as a server dying or a client racing it in between would.
        int number = FreeDisplayNumber();
        string relayPath = $"/tmp/.X11-unix/X{number}";
        using var relay = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        relay.Bind(new UnixDomainSocketEndPoint(relayPath));
        relay.Listen();
        var relaying = Task.Run(() => Relay(relay, $"/tmp/.X11-unix/X{display.TrimStart(':')}"));
        try
        {
            string report = Path.Combine(_dir, "R.json");
            using var child = new Child(["--data-dir", _dir, "--report", report, "--set-pref", "Coins=9"], $":{number}");
            AssertEndedCleanly(child, report, "Cannot open a window");
        }
        finally
        {
            relay.Close();
            File.Delete(relayPath);
        }
    }

    private void AssertEndedCleanly(Child child, string report, string said)
    {
        Assert.True(child.WaitForExit(60_000), "the game did not end");
        // The sound library's complaints about a machine without a sound card are not the game's.
        var lines = child.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal) && !l.Contains("AUDIO:") && !l.Contains("No audio device")).ToArray();
        Assert.Equal(3, child.ExitCode);
        // The failure is one line, the last; the window library's own lines about it stay in the log file.
        Assert.Contains(said, lines[^1]);
        Assert.Single(lines, l => l.Contains("display", StringComparison.OrdinalIgnoreCase) || l.Contains("X11") || l.Contains("GLFW"));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(9, json.RootElement.GetProperty("prefs").GetProperty("Coins").GetInt32());
        using var store = Keel.Storage.PreferenceStore.Open(_dir, new Keel.Diagnostics.Log { WriteToConsole = false });
        Assert.Equal(9, store.GetInt("Coins"));
    }

    private static void Relay(Socket listener, string serverPath)
    {
        try
        {
            var first = listener.Accept();
            var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            upstream.Connect(new UnixDomainSocketEndPoint(serverPath));
            _ = Task.Run(() => Pump(first, upstream));
            _ = Task.Run(() => Pump(upstream, first));
            while (true) listener.Accept().Close();
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private static void Pump(Socket from, Socket to)
    {
        var buffer = new byte[16384];
        try
        {
            int n;
            while ((n = from.Receive(buffer)) > 0) to.Send(buffer.AsSpan(0, n));
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        try { to.Shutdown(SocketShutdown.Both); } catch (SocketException) { } catch (ObjectDisposedException) { }
    }

    private (Process Server, string Display) StartServer()
    {
        int number = FreeDisplayNumber();
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        _servers.Add(server);
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        WaitFor(() => File.Exists($"/tmp/.X11-unix/X{number}") || server.HasExited);
        Assert.False(server.HasExited, "Xvfb did not start");
        return (server, $":{number}");
    }

    private static int FreeDisplayNumber()
    {
        for (int n = 150 + Random.Shared.Next(300); ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        }
    }

    private static void WaitFor(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
    }
}

/// <summary>Runs only where an Xvfb server can be started (CI installs it).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux() || !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb"))))
            Skip = "Xvfb is not installed; install it (CI does) to include the display-loss tests";
    }
}
