using DockyardHaul.Camera;
using DockyardHaul.Content.Levels;
using DockyardHaul.Content.Night;
using DockyardHaul.Content.Town;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Yard;

/// <summary>
/// Where the pieces of a fork-lift level stand in the cargo yard: the finish that ends the drive to the yard (the
/// truck stops on it and waits there for the trailer to be loaded behind it), the trailer's kingpin, the crates,
/// the fork-lift's spawn point and its parking bay, and the stacks that hem the yard in.
/// </summary>
public sealed record YardLayout(
    Vector3 ArrivalFinish,
    Vector3 TrailerKingpin,
    float TrailerYaw,
    Vector3[] Crates,
    float CrateYaw,
    Vector3 ForkliftSpawn,
    Vector3 Bay,
    float BayYaw,
    (Vector3 Centre, Vector3 Size)[] Stacks);

/// <summary>The pieces of a fork-lift level placed under its root.</summary>
public sealed class YardPieces
{
    public required SceneObject Arrival { get; init; }
    public required List<SceneObject> Crates { get; init; }
    public required Transform ForkliftSpawn { get; init; }
    public required SceneObject Bay { get; init; }
}

/// <summary>Builds a fork-lift level's yard: crates on pallets, the fork-lift's spawn point and parking bay, the stacks, and lamps on a night level.</summary>
public static class ForkliftYard
{
    public const string BayName = "ForkLiftParking";
    public static readonly Vector3 BaySize = new(4.6f, 3f, 3.6f);
    private static readonly Rgba BayPaint = Rgba.Hex(0x2F9BFF);
    private static readonly Rgba StackPaint = Rgba.Hex(0x7B8D6E);
    private static readonly Rgba[] CratePaint = [Rgba.Hex(0xB8874B), Rgba.Hex(0xA9744A), Rgba.Hex(0xC49A5A), Rgba.Hex(0x9E6B3D)];

    /// <summary>
    /// The standard yard of level 5: the truck stops on the yard road east of the gate and the trailer appears behind
    /// it; the crates wait in a row north of the deck, their pallets open toward it.
    /// </summary>
    public static YardLayout Open => new(
        ArrivalFinish: new Vector3(234f, 0f, 0f),
        TrailerKingpin: new Vector3(221f, 0f, 0f),
        TrailerYaw: 90f,
        Crates: [new(211f, 0f, 9f), new(215f, 0f, 9f), new(219f, 0f, 9f)],
        CrateYaw: 0f,
        ForkliftSpawn: new Vector3(207.5f, 0f, 21f),
        Bay: new Vector3(224f, 0f, 14f),
        BayYaw: 0f,
        Stacks: []);

    /// <summary>Level 8's tighter yard: four crates closer together under a wall of container stacks.</summary>
    public static YardLayout Tight => new(
        ArrivalFinish: new Vector3(234f, 0f, 0f),
        TrailerKingpin: new Vector3(221f, 0f, 0f),
        TrailerYaw: 90f,
        Crates: [new(210.5f, 0f, 9f), new(213.5f, 0f, 9f), new(216.5f, 0f, 9f), new(219.5f, 0f, 9f)],
        CrateYaw: 0f,
        ForkliftSpawn: new Vector3(207f, 0f, 21f),
        Bay: new Vector3(224.5f, 0f, 14f),
        BayYaw: 0f,
        Stacks: [(new(214f, 1.3f, 25.5f), new(30f, 2.6f, 2.5f)), (new(200.5f, 1.3f, 14f), new(2.5f, 2.6f, 20f))]);

    public static YardPieces Build(LevelContext c, Transform root, YardLayout layout, bool night)
    {
        var rt = c.Runtime;
        var arrival = LevelPieces.Finish(rt, root, "CargoYard", layout.ArrivalFinish);
        var crates = new List<SceneObject>();
        for (int i = 0; i < layout.Crates.Length; i++)
            crates.Add(Crate.Build(rt, root, $"Crate{i + 1}", layout.Crates[i], layout.CrateYaw, CratePaint[i % CratePaint.Length]));
        var spawn = LevelPieces.SpawnPoint(rt, root, layout.ForkliftSpawn, 90f);
        spawn.Object.Name = "ForkLiftSpawn";
        foreach (var (centre, size) in layout.Stacks)
        {
            var stack = Props.Box(rt, root, "Stack", centre, size, StackPaint);
            StaticColliders.Box(rt, root, "StackWall", centre, size);
        }
        var bay = Bay(rt, root, layout.Bay, layout.BayYaw);
        if (night) Lamps(rt, root, layout);
        return new YardPieces { Arrival = arrival, Crates = crates, ForkliftSpawn = spawn, Bay = bay };
    }

    /// <summary>The fork-lift's parking bay: a trigger the size of a marked space, its outline and a minimap item; hidden until the trailer is full.</summary>
    private static SceneObject Bay(Runtime rt, Transform root, Vector3 at, float yaw)
    {
        var bay = new SceneObject(rt, BayName, root);
        bay.Transform.SetWorldPose(at + new Vector3(0, BaySize.Y / 2f, 0), Rotation.Euler(0, yaw, 0));
        StaticColliders.Trigger(bay, new Vector3(BaySize.Z, BaySize.Y, BaySize.X));
        float w = BaySize.Z / 2f, l = BaySize.X / 2f, y = -BaySize.Y / 2f + 0.1f;
        Line(rt, bay, new Vector3(-w, y, 0), new Vector3(0.15f, 0.02f, BaySize.X));
        Line(rt, bay, new Vector3(w, y, 0), new Vector3(0.15f, 0.02f, BaySize.X));
        Line(rt, bay, new Vector3(0, y, l), new Vector3(BaySize.Z, 0.02f, 0.15f));
        Line(rt, bay, new Vector3(0, y, -l), new Vector3(BaySize.Z, 0.02f, 0.15f));
        var glow = Props.Box(rt, bay.Transform, "Glow", new Vector3(0, y - 0.005f, 0), new Vector3(BaySize.Z, 0.01f, BaySize.X), BayPaint.WithAlpha(0.35f));
        glow.GetComponent<MeshRenderer>()!.Unlit = true;
        var icon = bay.AddComponent<MiniMapIcon>();
        icon.Color = BayPaint;
        bay.SetActive(false);
        return bay;
    }

    private static void Line(Runtime rt, SceneObject bay, Vector3 at, Vector3 size)
    {
        var line = Props.Box(rt, bay.Transform, "Line", at, size, BayPaint);
        line.GetComponent<MeshRenderer>()!.Unlit = true;
    }

    /// <summary>Lamps over the yard's working area, and along the yard road to the avenue.</summary>
    private static void Lamps(Runtime rt, Transform root, YardLayout layout)
    {
        var parent = new SceneObject(rt, "YardLamps", root).Transform;
        float x0 = layout.Crates.Min(p => p.X) - 6f, x1 = layout.Bay.X + 4f;
        float zNorth = layout.ForkliftSpawn.Z + 2.5f;
        StreetLamps.Row(rt, parent, new Vector3(x0, 0, zNorth), new Vector3(x1, 0, zNorth), 12f, 0f);
        StreetLamps.Row(rt, parent, new Vector3(TownMap.Avenues[3] + 8f, 0, -7.5f), new Vector3(layout.ArrivalFinish.X + 6f, 0, -7.5f), 14f, 0f);
    }
}
