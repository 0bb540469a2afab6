using System.Text.Json;
using DockyardHaul.App;

namespace DockyardHaul.App.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-app-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void HeadlessRunWritesTheReportWithItsFieldsAndPrefsSetBeforeStart()
    {
        string report = Path.Combine(_dir, "R.json");
        var options = CommandLine.Parse(["--headless", "--frames", "120", "--data-dir", _dir, "--report", report, "--set-pref", "Coins=77"], out _, out _)!;
        using (var app = new GameApp(options, new Keel.Diagnostics.Log { WriteToConsole = false }))
        {
            app.LoadFirstScene();
            app.RunHeadless();
            app.Finish();
        }

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        Assert.Equal(2.0, root.GetProperty("gameTime").GetDouble(), 3);
        Assert.Equal(100, root.GetProperty("fixedSteps").GetInt32());
        Assert.Equal(77, root.GetProperty("prefs").GetProperty("Coins").GetInt32());
        foreach (var field in new[] { "scene", "sceneName", "wallSeconds", "allocatedBytesPerFrame" })
            Assert.True(root.TryGetProperty(field, out _), field);
        foreach (var field in new[] { "errors", "warnings", "last" })
            Assert.True(root.GetProperty("log").TryGetProperty(field, out _), field);
        foreach (var field in new[] { "CurrentLevel", "CurrentPlayer", "Objectives", "GameStatus", "GameSession" })
            Assert.True(root.GetProperty("session").TryGetProperty(field, out _), field);

        // The log file sits in the data folder, the store kept the preference.
        Assert.True(File.Exists(Path.Combine(_dir, GameApp.LogFileName)));
        using var store = Keel.Storage.PreferenceStore.Open(_dir, new Keel.Diagnostics.Log { WriteToConsole = false });
        Assert.Equal(77, store.GetInt("Coins"));
    }
}
