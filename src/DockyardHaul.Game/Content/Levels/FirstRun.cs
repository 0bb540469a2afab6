/*
 * Defines a drive through four finish points, with no crane or fork-lift stage. Build creates the
 * points under the level's root while it fills the objective list, so the list order matches the
 * route told in the instructions.
 */
using DockyardHaul.Content.Town;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 1: out of the depot, three stops in the streets, then the delivery warehouse. No clock, no traffic.</summary>
public static class FirstRun
{
    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        var rt = c.Runtime;
        level.MainInstructions = "Welcome to the harbour! Follow the green arrow: out of the depot gate, left onto the avenue, stop at the three street markers and deliver to the warehouse.";
        // Each street stop pairs a position with a text, and the index must agree in both:
        // OnStreet(1, -135f) goes with StreetNames[1]. The names are put into the texts when the
        // level is built. The turn directions are fixed words that assume the player comes from
        // the stop before, so moving or reordering a stop means rewording its neighbours too.
        level.Objectives =
        [
            Objective(Finish(rt, root, "StreetStop1", OnAvenue(0, -150f)), $"Out through the depot gate, then turn left (north) onto {AvenueNames[0]} to the first marker."),
            Objective(Finish(rt, root, "StreetStop2", OnStreet(1, -135f)), $"Turn right into {StreetNames[1]} at the junction with the green sign: the next marker is on it."),
            Objective(Finish(rt, root, "StreetStop3", OnAvenue(1, 0f)), $"Turn left onto {AvenueNames[1]} and head north to the third marker."),
            Objective(Finish(rt, root, "WarehouseDock", WarehouseDock), "Deliver to the warehouse dock in the west district."),
        ];
        level.LevelReward = [Band(0, 10, 200)];
        return level;
    }
}
