/*
 * Builds a timed trailer run. The static Builder property hands the private Build to the level
 * plan, which calls it with a LevelContext. Build places everything under the inactive root from
 * NewLevel and ties the trailer, the hill top marker and the drop-off to three objectives.
 */
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 9, Hill Haul: couple the depot's flatbed, climb the hill road with it, brake down the ramp and deliver at the cargo yard, in five minutes.</summary>
public static class HillHaul
{
    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        var rt = c.Runtime;
        level.IstimeBased = true;
        level.Minutes = 5;
        // Made before the objectives because its park space is the finish point of the first one.
        var trailer = Trailer(rt, root, TrailerKind.Flatbed, DepotTrailerKingpin, DepotTrailerYaw);
        level.MainInstructions = "Hill haul! Couple the flatbed in the depot, take it up the steep hill road and down again, and deliver it at the cargo yard within five minutes. Brake early on the ramp: the trailer pushes.";
        level.Objectives =
        [
            Objective(trailer.Space, "Line up in front of the flatbed and back under it into the yellow bay ([CouplingHelp]: help)."),
            Objective(Finish(rt, root, "HillTop", HillTop), "East along the south road and up the steep ramp to the hill top."),
            Objective(DropOff(rt, root, "CargoYardDrop", CargoYardGate), "Brake down the ramp, then deliver the trailer at the cargo yard gate."),
        ];
        // The position is the floor point, since BrakingZone lifts the volume by half its height:
        // its centre lies 2 above HillHeight.
        BrakingZone(rt, root, new Vector3(RampEndX + 4f, HillHeight, HillRoadZ), new Vector3(4f, 4f, RoadWidth));
        level.LevelReward = [Band(0, 0, 300), Band(1, 2, 500), Band(3, 5, 800)];
        return level;
    }
}
