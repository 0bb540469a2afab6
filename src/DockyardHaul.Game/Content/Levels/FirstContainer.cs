/*
 * Defines a crane delivery that leaves the clock and traffic settings as NewLevel made them. Build
 * supplies the site plan, the texts and the delivery point, and CraneLevel.Objectives turns them
 * into the arrive, load and deliver sequence.
 */
using DockyardHaul.Content.Crane;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 4, First Container: drive to the quay, have the crane set a container on the flatbed, couple and deliver it to the warehouses.</summary>
public static class FirstContainer
{
    public static readonly CraneSite.Plan Site = new(new Vector3(40f, 0f, 208f), 60f, 90f, 18f, 0f, 180f, 16f, 90f, TrailerKind.Flatbed);

    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        level.MainInstructions = "Your first container! Drive to the quay, work the crane to set the container on the flatbed, then couple and haul it to the warehouses.";
        // The drop-off sits 12 units along X from the town map's WarehouseDock, the point FirstRun
        // delivers to unshifted. ForkliftLevel has its own constant of the same name at another
        // position.
        CraneLevel.Objectives(c, root, level, Site, 0,
            "Drive north to the quay and stop at the marker beside the crane.",
            DropOff(c.Runtime, root, "ContainerDropOff", WarehouseDock + new Vector3(12f, 0f, 0f)),
            "Deliver the container to the warehouse dock in the west.");
        level.LevelReward = [Band(0, 20, 450)];
        return level;
    }
}
