using System.Diagnostics;
using Keel.Diagnostics;
using Keel.Storage;

namespace Keel.Tests.Storage;

[Trait("Kind", "Robustness")]
public sealed class PreferenceStoreCrashTests : IDisposable
{
    private const int KeyCount = 20;
    private const int Kills = 20;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Kill_during_saves_leaves_one_whole_generation_that_includes_every_reported_save()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "StoreCrashChild.dll");
        Assert.True(File.Exists(child), $"{child} is missing; the test project builds it through its project reference");
        var random = new Random(20240611);
        int previous = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            int reported = RunAndKill(child, delayMs: random.Next(0, 30));

            using var log = new Log { WriteToConsole = false };
            using var store = PreferenceStore.Open(_folder.Path, log);
            var values = store.Snapshot();
            Assert.Equal(0, log.Errors);
            Assert.Equal(KeyCount, values.Count);
            int generation = values["key00"];
            Assert.All(values.Values, value => Assert.Equal(generation, value));
            // A save that returned true is durable; the one in flight at the kill may or may not have landed.
            Assert.InRange(generation, Math.Max(reported, previous), reported + 1);
            previous = generation;
        }
    }

    /// <summary>
    /// Starts the child, waits for its first save of this run, lets it save on for <paramref name="delayMs"/> and
    /// kills it with SIGKILL. Returns the last generation the child reported as saved.
    /// </summary>
    private int RunAndKill(string childDll, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { childDll, _folder.Path, KeyCount.ToString() }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        int reported = 0;
        var firstSave = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || !int.TryParse(e.Data, out int generation)) return;
            Volatile.Write(ref reported, generation);
            firstSave.Set();
        };
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        bool saving = firstSave.Wait(TimeSpan.FromSeconds(10));
        if (saving) Thread.Sleep(delayMs);
        bool exitedByItself = process.HasExited;
        process.Kill(); // SIGKILL on Unix: no managed code of the child runs after this
        process.WaitForExit(); // also drains the redirected output, so every reported line is counted
        lock (errors)
        {
            Assert.True(saving && !exitedByItself, $"the child did not keep saving: {errors}");
        }
        return Volatile.Read(ref reported);
    }
}
