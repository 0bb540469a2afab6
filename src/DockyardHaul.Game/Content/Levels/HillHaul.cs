using DockyardHaul.Content.Town;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 9: a timed run over the hill road (braking on the ramp), then the cargo yard, the quay and the timber yard.</summary>
public static class HillHaul
{
    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        var rt = c.Runtime;
        level.IstimeBased = true;
        level.Minutes = 6;
        level.MainInstructions = "Learn the harbour: climb the hill road, then visit the cargo yard, the quay and the timber yard within six minutes.";
        level.Objectives =
        [
            Objective(Finish(rt, root, "HillTop", HillTop), "East along the south road and up the steep ramp to the hill top."),
            Objective(Finish(rt, root, "CargoYardGate", CargoYardGate), "Brake down the ramp, then drive to the cargo yard gate."),
            Objective(Finish(rt, root, "QuaySide", QuaySide), "North to the container quay, under the crane."),
            Objective(Finish(rt, root, "TimberYard", TimberYardGate), "West along the harbour to the timber yard."),
        ];
        BrakingZone(rt, root, new Vector3(RampEndX + 4f, HillHeight, HillRoadZ), new Vector3(4f, 4f, RoadWidth));
        level.LevelReward = [Band(0, 1, 200), Band(2, 3, 400), Band(4, 6, 600)];
        return level;
    }
}
