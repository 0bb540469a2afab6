using DockyardHaul.Content.Town;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>Level 2: five stops through the busy city in four minutes; a gate pair switches the traffic by direction.</summary>
public static class RushHour
{
    public static Func<LevelContext, LevelData>? Builder => Build;

    private static LevelData Build(LevelContext c)
    {
        var level = NewLevel(c, out var root);
        var rt = c.Runtime;
        level.Traffic = true;
        level.IstimeBased = true;
        level.Minutes = 4;
        level.MainInstructions = "Rush hour! Make five stops across town in four minutes. Watch the traffic at the roundabout.";
        level.Objectives =
        [
            Objective(Finish(rt, root, "RushStop1", OnStreet(0, -130f)), "Take the south street east."),
            Objective(Finish(rt, root, "RushStop2", OnAvenue(2, -140f)), "Turn north toward the roundabout."),
            Objective(Finish(rt, root, "RushStop3", OnStreet(1, 125f)), "Take the east exit of the roundabout."),
            Objective(Finish(rt, root, "RushStop4", OnAvenue(3, 0f)), "North on the last avenue."),
            Objective(Finish(rt, root, "RushStop5", OnStreet(2, 120f)), "Last stop: west along the street."),
        ];
        // Into the city (eastward) the traffic is on; leaving it westward switches it off.
        TrafficGates(rt, root, c.Traffic, OnStreet(0, -165f), OnStreet(0, -185f), new Vector3(3f, 5f, RoadWidth));
        level.LevelReward = [Band(0, 0, 100), Band(1, 1, 200), Band(2, 4, 350)];
        return level;
    }
}
