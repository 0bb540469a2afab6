using DockyardHaul.Content.Town;
using DockyardHaul.Game;
using static DockyardHaul.Content.Levels.LevelPieces;
using static DockyardHaul.Content.Town.TownMap;

namespace DockyardHaul.Content.Levels;

/// <summary>
/// The levels of the gameplay scene, in level order. Each builds its own objects under its root in the shared
/// harbour town. The driving levels come first; the trailer, crane and fork-lift levels follow in the same list.
/// </summary>
public static class GameplayLevels
{
    private static readonly (string Name, bool Timed, Func<LevelContext, LevelData> Build)[] Plan =
    [
        ("First Run", false, FirstRun),
        ("Rush Hour", true, RushHour),
        ("Harbour Tour", true, HarbourTour),
    ];

    public static int Count => Plan.Length;

    public static string NameOf(int level) => Plan[level - 1].Name;

    public static bool IsTimed(int level) => Plan[level - 1].Timed;

    /// <summary>What every level builder gets: the runtime, the parent of the level roots and the traffic root.</summary>
    public sealed record LevelContext(Runtime Runtime, Transform Levels, SceneObject Traffic, int Number, string Name);

    public static List<LevelData> Build(Runtime runtime, Transform levels, SceneObject traffic)
    {
        var list = new List<LevelData>();
        for (int i = 0; i < Plan.Length; i++)
        {
            var level = Plan[i].Build(new LevelContext(runtime, levels, traffic, i + 1, Plan[i].Name));
            level.Name = Plan[i].Name;
            list.Add(level);
        }
        return list;
    }

    private static LevelData Start(LevelContext c, out Transform root)
    {
        var obj = Root(c.Runtime, c.Levels, c.Number, c.Name);
        root = obj.Transform;
        return new LevelData
        {
            LevelObj = obj,
            MainPlayer = new PlayerSapwner { index = 0, SpawnPosition = SpawnPoint(c.Runtime, root, DepotSpawn, DepotSpawnYaw) },
            GiveReward = true,
        };
    }

    /// <summary>Level 1: out of the depot, three stops in the streets, then the delivery warehouse. No clock, no traffic.</summary>
    private static LevelData FirstRun(LevelContext c)
    {
        var level = Start(c, out var root);
        var rt = c.Runtime;
        level.MainInstructions = "Welcome to the harbour! Follow the green arrow: out of the depot gate, left onto the avenue, stop at the three street markers and deliver to the warehouse.";
        level.Objectives =
        [
            Objective(Finish(rt, root, "StreetStop1", OnAvenue(0, -150f)), "Out through the depot gate, then turn left (north) onto the avenue to the first marker."),
            Objective(Finish(rt, root, "StreetStop2", OnStreet(1, -135f)), "Turn right at the junction: the next marker is on the street."),
            Objective(Finish(rt, root, "StreetStop3", OnAvenue(1, 0f)), "Head north on the avenue to the third marker."),
            Objective(Finish(rt, root, "WarehouseDock", WarehouseDock), "Deliver to the warehouse dock in the west district."),
        ];
        level.LevelReward = [Band(0, 10, 200)];
        return level;
    }

    /// <summary>Level 2: five stops through the busy city in four minutes; a gate pair switches the traffic by direction.</summary>
    private static LevelData RushHour(LevelContext c)
    {
        var level = Start(c, out var root);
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

    /// <summary>Level 3: a timed tour of the districts: up the hill road, the cargo yard, the quay and the timber yard.</summary>
    private static LevelData HarbourTour(LevelContext c)
    {
        var level = Start(c, out var root);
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
