/*
 * Defines the timed haul from the quay's west end to the last avenue. Build takes a new level and
 * its root, sets traffic and the clock, then passes Site to CraneLevel.Objectives, which fills in
 * level.Objectives.
 */
using DockyardHaul.Content.Crane;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 10, Big Ship: the last container off the big ship, hauled from the quay right across town in nine minutes.</summary>
public static class BigShip
{
    public static readonly CraneSite.Plan Site = new(new Vector3(-20f, 0f, 208f), 30f, 90f, 18f, 0f, 180f, 16f, 90f, TrailerKind.Flatbed);

    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        level.Traffic = true;
        level.IstimeBased = true;
        level.Minutes = 9;
        level.MainInstructions = "The big ship's last container! Load it at the quay and haul it right across town to the south-east in nine minutes.";
        // DropOff is an argument, so the delivery marker is created before CraneSite.Build runs
        // inside the call. The returned site is not needed here because the objectives are already
        // assigned to the level.
        CraneLevel.Objectives(c, root, level, Site, 3,
            "Drive to the west end of the quay and stop at the marker beside the crane.",
            DropOff(c.Runtime, root, "ShipDropOff", OnAvenue(3, -150f)),
            "Haul the container across town to the last avenue's south end.");
        // The pairs 0, 1 to 2 and 3 to 9 leave no gap and end at Minutes.
        level.LevelReward = [Band(0, 0, 400), Band(1, 2, 700), Band(3, 9, 1000)];
        return level;
    }
}
