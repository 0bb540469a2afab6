using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Town;
using DockyardHaul.Content.Vehicles;
using DockyardHaul.Game;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Levels;

/// <summary>The pieces a level places under its root: spawn points, finish volumes, traffic gates and reward bands.</summary>
public static class LevelPieces
{
    public static readonly Vector3 FinishSize = new(11f, 5f, 11f);
    public static readonly Rgba FinishGlow = Rgba.Hex(0x39E07A);

    /// <summary>
    /// The depot's trailer bay by the south fence: the kingpin of a loose trailer standing nose north toward the depot
    /// road, with the yard in front of it to line up and back in.
    /// </summary>
    public static readonly Vector3 DepotTrailerKingpin = new(-232f, 0f, -263f);
    public const float DepotTrailerYaw = 0f;

    /// <summary>Where a truck lines up before backing under the depot's trailer: on its axis, ahead of its nose.</summary>
    public static readonly Vector3 DepotLineUp = DepotTrailerKingpin + new Vector3(0f, 0f, 28f);

    /// <summary>A level's inactive root with its spawn point at the depot gate, rewarded when won.</summary>
    public static LevelData NewLevel(LevelContext c, out Transform root)
    {
        var obj = Root(c.Runtime, c.Levels, c.Number, c.Name);
        root = obj.Transform;
        return new LevelData
        {
            LevelObj = obj,
            MainPlayer = new PlayerSapwner { index = 0, SpawnPosition = SpawnPoint(c.Runtime, root, TownMap.DepotSpawn, TownMap.DepotSpawnYaw) },
            GiveReward = true,
        };
    }

    public static SceneObject Root(Runtime runtime, Transform levels, int number, string name)
    {
        var root = new SceneObject(runtime, $"Level{number} {name}", levels);
        root.SetActive(false);
        return root;
    }

    public static Transform SpawnPoint(Runtime runtime, Transform level, Vector3 position, float yaw)
    {
        var spawn = new SceneObject(runtime, "SpawnPoint", level);
        spawn.Transform.SetWorldPose(position, Rotation.Euler(0, yaw, 0));
        return spawn.Transform;
    }

    /// <summary>
    /// A finish volume (tag "Finish"): a trigger that completes the objective when the player's vehicle enters,
    /// drawn as a glowing ring with a spinning chevron, and marked on the minimap.
    /// </summary>
    public static SceneObject Finish(Runtime runtime, Transform level, string name, Vector3 position)
    {
        var finish = FinishVolume(runtime, level, name, position);
        finish.AddComponent<ObjectiveCompletion>();
        return finish;
    }

    /// <summary>
    /// A delivery point: looks like a finish volume, and the truck driving in hands the trailer over (it leaves the
    /// scene) and completes the objective.
    /// </summary>
    public static SceneObject DropOff(Runtime runtime, Transform level, string name, Vector3 position)
    {
        var drop = FinishVolume(runtime, level, name, position);
        drop.AddComponent<TrailerDestroyer>();
        return drop;
    }

    /// <summary>A loose trailer of <paramref name="kind"/> with its park space and the stand-in finish point the coupling hands over to.</summary>
    public static TrailerFactory.Built Trailer(Runtime runtime, Transform level, TrailerKind kind, Vector3 kingpin, float yaw)
    {
        var raw = new SceneObject(runtime, "CoupledMarker", level);
        raw.SetActive(false);
        return TrailerFactory.Build(runtime, level, kind == TrailerKind.Logs ? "LogTrailer" : "Flatbed", kind, kingpin, yaw, raw);
    }

    private static SceneObject FinishVolume(Runtime runtime, Transform level, string name, Vector3 position)
    {
        var finish = new SceneObject(runtime, name, level) { Tag = "Finish" };
        finish.Transform.Position = position + new Vector3(0, FinishSize.Y / 2f, 0);
        StaticColliders.Trigger(finish, FinishSize);
        var ring = Props.Cylinder(runtime, finish.Transform, "Ring", new Vector3(0, -FinishSize.Y / 2f + 0.08f, 0), new Vector3(FinishSize.X, 0.12f, FinishSize.Z), FinishGlow.WithAlpha(0.55f));
        ring.GetComponent<MeshRenderer>()!.Unlit = true;
        var marker = new SceneObject(runtime, "Marker", finish.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 3f, 0);
        marker.AddComponent<ObjectRotator>().RotarSpeed = 90f;
        var chevron = Props.Shape(runtime, marker.Transform, "Chevron", Meshes.UnitWedge, Vector3.Zero, new Vector3(2.4f, 1.6f, 0.5f), FinishGlow);
        chevron.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        chevron.GetComponent<MeshRenderer>()!.Unlit = true;
        var icon = finish.AddComponent<MiniMapIcon>();
        icon.Color = FinishGlow;
        finish.SetActive(false);
        return finish;
    }

    /// <summary>A traffic gate pair across a road: passing <paramref name="gateB"/> then <paramref name="gateA"/> turns the traffic on, the other way off.</summary>
    public static (TrafficSwitcher A, TrafficTrigger B) TrafficGates(Runtime runtime, Transform level, SceneObject traffic, Vector3 gateA, Vector3 gateB, Vector3 size)
    {
        var a = new SceneObject(runtime, "TrafficGateA", level);
        a.Transform.Position = gateA + new Vector3(0, size.Y / 2f, 0);
        StaticColliders.Trigger(a, size);
        var b = new SceneObject(runtime, "TrafficGateB", level);
        b.Transform.Position = gateB + new Vector3(0, size.Y / 2f, 0);
        StaticColliders.Trigger(b, size);
        var switcher = a.AddComponent<TrafficSwitcher>();
        var trigger = b.AddComponent<TrafficTrigger>();
        switcher.CityTraffic = traffic;
        switcher.Trigger2 = trigger;
        trigger.Trigger1 = switcher;
        return (switcher, trigger);
    }

    /// <summary>A marker volume before a steep descent.</summary>
    public static void BrakingZone(Runtime runtime, Transform level, Vector3 position, Vector3 size)
    {
        var zone = new SceneObject(runtime, "BrakingZone", level);
        zone.Transform.Position = position + new Vector3(0, size.Y / 2f, 0);
        StaticColliders.Trigger(zone, size);
        zone.AddComponent<PlayerBraking>();
    }

    public static RewardData Band(int minMinutes, int maxMinutes, int coins) => new()
    {
        MinTime = minMinutes,
        MaxTime = maxMinutes,
        RewardInfo = [new RewardInfo { RewardAmount = coins, reward_type = new RewardType { coins = true } }],
    };

    public static ObjectiveInfo Objective(SceneObject finish, string instructions) => new() { FinishPoint = finish, Instructions = instructions };
}
