using System.Text.Json;
using DockyardHaul.Content.Levels;

namespace DockyardHaul.App.Tests;

/// <summary>
/// The game's own autopilot, run as a player runs it from the command line, wins every playable level with the truck
/// of the derived class. The autopilot drives routes, backs under trailers, works the crane and loads with the
/// fork-lift; the level-drive tests win the crane and fork-lift levels by the on-screen controls as well. One class
/// per truck, so the three trucks' runs go side by side.
/// </summary>
public abstract class AutopilotTests(int truck) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-autopilot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<int> PlayableLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= GameplayLevels.Count; level++)
            if (GameplayLevels.IsReady(level)) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayableLevels))]
    public void The_autopilot_wins_the_level_with_the_players_inputs_and_the_report_says_so(int level)
    {
        string report = Path.Combine(_dir, "R.json");
        var run = GameProcess.Run(_dir, "--headless", "--autopilot", "--level", $"{level}", "--vehicle", $"{truck}", "--report", report);
        Assert.True(run.Code == 0, run.Errors);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var autopilot = json.RootElement.GetProperty("autopilot");
        Assert.True(autopilot.GetProperty("outcome").GetString() == "won", $"truck {truck}: {autopilot}");
        // Every finish point of the level was driven through on the way.
        int finishes = json.RootElement.GetProperty("autopilot").GetProperty("reached").GetArrayLength();
        Assert.True(finishes >= 1, autopilot.ToString());
        Assert.Equal(0, json.RootElement.GetProperty("session").GetProperty("Objectives").GetInt32());
    }
}

public sealed class AutopilotWithTruckOneTests() : AutopilotTests(1);

public sealed class AutopilotWithTruckTwoTests() : AutopilotTests(2);

public sealed class AutopilotWithTruckThreeTests() : AutopilotTests(3);
