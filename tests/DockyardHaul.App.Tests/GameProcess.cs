using System.Diagnostics;

namespace DockyardHaul.App.Tests;

/// <summary>Runs the game's executable (built beside the tests) as a fresh process and collects its exit code and errors.</summary>
internal static class GameProcess
{
    public static (int Code, string Errors) Run(string dataDir, params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "DockyardHaul.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        foreach (string a in (string[])["--data-dir", dataDir, .. args]) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(240_000), "the game did not finish");
        _ = output.Result;
        return (process.ExitCode, errors.Trim());
    }
}
