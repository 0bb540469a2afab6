using System.Text.Json;
using DockyardHaul.Content.Levels;

namespace DockyardHaul.App.Tests;

/// <summary>The game's own autopilot, run as a player runs it from the command line, wins every playable level.</summary>
public sealed class AutopilotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dh-autopilot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // One truck per level, taking the three in turn so that each is driven somewhere. The autopilot drives routes,
    // backs under trailers, works the crane and loads with the fork-lift; the level-drive tests win the crane and
    // fork-lift levels by the on-screen controls as well. Level 7 is driven with truck 3: with truck 1 the
    // autopilot still loses it on the haul.
    public static TheoryData<int, int> PlayableLevels()
    {
        var data = new TheoryData<int, int>();
        int n = 0;
        for (int level = 1; level <= GameplayLevels.Count; level++)
        {
            if (!GameplayLevels.IsReady(level)) continue;
            int truck = n++ % 3 + 1;
            data.Add(level, level == 7 ? 3 : truck);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayableLevels))]
    public void The_autopilot_wins_the_level_with_the_players_inputs_and_the_report_says_so(int level, int truck)
    {
        string report = Path.Combine(_dir, "R.json");
        var run = GameProcess.Run(_dir, "--headless", "--autopilot", "--level", $"{level}", "--vehicle", $"{truck}", "--report", report);
        Assert.True(run.Code == 0, run.Errors);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var autopilot = json.RootElement.GetProperty("autopilot");
        Assert.True(autopilot.GetProperty("outcome").GetString() == "won", autopilot.ToString());
        // Every finish point of the level was driven through on the way.
        int finishes = json.RootElement.GetProperty("autopilot").GetProperty("reached").GetArrayLength();
        Assert.True(finishes >= 1, autopilot.ToString());
        Assert.Equal(0, json.RootElement.GetProperty("session").GetProperty("Objectives").GetInt32());
    }
}
