/*
 * Builds an untimed level about coupling a trailer. Builder exposes Build to the level plan; Build
 * takes a fresh inactive root, puts a loose flatbed in the depot bay and chains line-up marker,
 * park space and drop-off as objectives.
 */
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 3, Hook Up: line up in front of the loose flatbed in the depot, back under it to couple, and haul it to the drop-off.</summary>
public static class HookUp
{
    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        var rt = c.Runtime;
        // DepotLineUp is derived from this same kingpin, 28 further along Z (-263 + 28 = -235), so
        // the marker follows if the bay moves.
        var trailer = Trailer(rt, root, TrailerKind.Flatbed, DepotTrailerKingpin, DepotTrailerYaw);
        level.MainInstructions = "Your first trailer! Line up in front of the blue flatbed, back under it into the yellow bay and hold still until it couples. Press [CouplingHelp] for the coupling steps.";
        level.Objectives =
        [
            Objective(Finish(rt, root, "TrailerLineUp", DepotLineUp), "Pull up to the marker in line with the trailer's nose."),
            Objective(trailer.Space, "Back under the trailer: reverse into the yellow bay and hold still while the bar fills ([CouplingHelp]: help)."),
            Objective(DropOff(rt, root, "DropOff", OnAvenue(1, -150f)), "Haul the trailer to the drop-off on the second avenue: follow the green arrow, and take the corners wide."),
        ];
        // A single band, so minutes 0 to 10 share the same 300 coins.
        level.LevelReward = [Band(0, 10, 300)];
        return level;
    }
}
