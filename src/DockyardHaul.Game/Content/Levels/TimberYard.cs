using DockyardHaul.Content.Crane;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 7, Timber Yard: the yard crane lifts a bundle of logs between the stakes of a log trailer; its end gates close when the crane is done.</summary>
public static class TimberYard
{
    public static readonly CraneSite.Plan Site = new(new Vector3(-120f, 0f, 208f), 45f, 90f, 16f, 0f, 180f, 16f, 90f, TrailerKind.Logs);

    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        level.MainInstructions = "Logs for the sawmill! At the timber yard, lower the log bundle between the stakes of the log trailer, then couple and deliver it.";
        var site = CraneLevel.Objectives(c, root, level, Site, 0,
            "Drive to the timber yard and stop at the marker beside the crane.",
            DropOff(c.Runtime, root, "TimberDropOff", WarehouseDock + new Vector3(12f, 0f, 0f)),
            "Take the logs to the sawmill dock in the west.");
        site.Watch.Loger = CraneSite.LogGates(c.Runtime, site.Trailer.Trailer.Transform);
        level.LevelReward = [Band(0, 20, 550)];
        return level;
    }
}
