using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Levels;
using DockyardHaul.Content.Town;
using DockyardHaul.Content.Vehicles;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Crane;

/// <summary>
/// The loading place of a crane level: the crane, the load on its marker within the crane's reach, and the loose
/// trailer parked in the arm's sweep with its load watch, and the marker where the truck waits on the trailer's line.
/// </summary>
public static class CraneSite
{
    /// <summary>Where the crane stands, how far out and at which bearing the load waits, and where the trailer's deck is.</summary>
    /// <summary>
    /// Where the crane stands and its arm's first bearing; the bearing and reach of the waiting load and its heading;
    /// the bearing and reach of the trailer's deck centre, the heading of its nose and its kind. The load turns with the
    /// arm, so its heading plus the turn from its bearing to the trailer's must lie along the trailer.
    /// </summary>
    public sealed record Plan(Vector3 CraneFoot, float ArmYaw, float LoadBearing, float LoadReach, float LoadYaw,
        float TrailerBearing, float TrailerReach, float TrailerYaw, TrailerKind Kind);

    /// <summary>How far ahead of its bay the truck stops on the trailer's line, ready to back under it.</summary>
    public const float ArrivalAhead = 14f;

    public sealed record Built(CraineController Crane, SceneObject Control, TrailerFactory.Built Trailer, CraneCargo.Built Load, LoadTrigger Watch,
        Vector3 PickAt, Vector3 DropAt, Vector3 Arrival);

    private static readonly Rgba[] Paint = [Rgba.Hex(0xC0392B), Rgba.Hex(0x2471A3), Rgba.Hex(0x1E8449), Rgba.Hex(0xD68910)];

    /// <summary>Deck mid and top in the trailer's frame (the factory's flatbed and log trailer share both heights).</summary>
    private static float DeckMidZ(TrailerKind kind) => kind == TrailerKind.Logs ? 1.5f - 10.5f / 2f : 1.76f - 12.6f / 2f;

    private const float DeckTop = 1.18f + 0.25f;
    private const float RailTop = 0.3f;
    private const float BunkHeight = 0.2f;

    public static Built Build(Runtime runtime, Transform level, Plan plan, int paint)
    {
        var crane = QuayCrane.Build(runtime, level, "QuayCrane", plan.CraneFoot, plan.ArmYaw);

        // The trailer: its deck centre at the reach, its nose toward its heading.
        var nose = Direction(plan.TrailerYaw);
        var deckCentre = plan.CraneFoot + Direction(plan.TrailerBearing) * plan.TrailerReach;
        float deckMid = DeckMidZ(plan.Kind);
        var kingpin = KingpinOf(plan);
        var trailer = LevelPieces.Trailer(runtime, level, plan.Kind, kingpin, plan.TrailerYaw);
        var frame = new SceneObject(runtime, "TrailerFrame", level);
        frame.Transform.SetWorldPose(trailer.Trailer.Transform.Position, trailer.Trailer.Transform.Rotation);

        var loadGround = plan.CraneFoot + Direction(plan.LoadBearing) * plan.LoadReach;
        CraneCargo.Built load;
        float restY;
        if (plan.Kind == TrailerKind.Logs)
        {
            restY = DeckTop + BunkHeight + CraneCargo.LogBundleSize.Y / 2f;
            load = CraneCargo.LogBundle(runtime, level, frame.Transform, crane.Crane, loadGround, plan.LoadYaw, new Vector3(0, restY, deckMid));
            LogBunks(runtime, trailer.Trailer.Transform, deckMid);
        }
        else
        {
            restY = DeckTop + RailTop + CraneCargo.ContainerSize.Y / 2f;
            load = CraneCargo.Container(runtime, level, frame.Transform, crane.Crane, loadGround, plan.LoadYaw, new Vector3(0, restY, deckMid), Paint[paint % Paint.Length]);
        }

        var watch = trailer.Trailer.Transform.Find("LoadTrigger")!.Object.AddComponent<LoadTrigger>();
        watch.trailer = trailer.Controller;
        watch.loadcount = 0;
        watch.CraineRef = crane.Crane;
        watch.TrailerIndicator = Indicator(runtime, level, deckCentre + new Vector3(0, 7f, 0));
        trailer.Controller.loads = [load.Body];

        var pickAt = loadGround + new Vector3(0, load.Body.GetComponent<Keel.Physics.BoxCollider>()!.Size.Y, 0);
        var dropAt = frame.Transform.TransformPoint(new Vector3(0, restY, deckMid));
        // The truck stops on the trailer's line ahead of its nose, pointing away from it: from there it backs under.
        var lineUp = trailer.Space.Transform.Position with { Y = 0f } + nose * ArrivalAhead;
        // The crane's objective marker stands at the trailer's bay: once the crane is done, the arrow points there.
        crane.Crane.Object.Transform.Position = trailer.Space.Transform.Position;
        return new Built(crane.Crane, crane.Crane.Object, trailer, load, watch, pickAt, dropAt, lineUp);
    }

    /// <summary>The kingpin of the plan's trailer on the ground: the point the truck's hitch must come under.</summary>
    public static Vector3 KingpinOf(Plan plan) =>
        plan.CraneFoot + Direction(plan.TrailerBearing) * plan.TrailerReach + Direction(plan.TrailerYaw) * (-DeckMidZ(plan.Kind) + checker.HitchAnchor.Z);

    private static Vector3 Direction(float bearing) => Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, bearing, 0));

    /// <summary>A glowing chevron over the deck that says "set it down here", with its map icon.</summary>
    private static SceneObject Indicator(Runtime runtime, Transform level, Vector3 at)
    {
        var obj = new SceneObject(runtime, "TrailerIndicator", level);
        obj.Transform.Position = at;
        obj.AddComponent<ObjectRotator>().RotarSpeed = 90f;
        var chevron = Props.Shape(runtime, obj.Transform, "Chevron", Meshes.UnitWedge, Vector3.Zero, new Vector3(2.4f, 1.6f, 0.5f), LevelPieces.FinishGlow);
        chevron.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        chevron.GetComponent<MeshRenderer>()!.Unlit = true;
        obj.AddComponent<MiniMapIcon>().Color = LevelPieces.FinishGlow;
        return obj;
    }

    /// <summary>
    /// Bunks across the log trailer's deck: the bundle comes to rest on them, and a hanging bundle that meets them
    /// stops the crane's lowering as a trailer's side does.
    /// </summary>
    private static void LogBunks(Runtime runtime, Transform trailer, float deckMid)
    {
        foreach (float dz in new[] { -3.6f, -1.2f, 1.2f, 3.6f })
        {
            var bunk = new SceneObject(runtime, "TrailerColliders", trailer) { Tag = TrailerFactory.SideCollidersTag };
            bunk.Transform.LocalPosition = new Vector3(0, DeckTop + BunkHeight / 2f, deckMid + dz);
            bunk.AddComponent<Keel.Physics.BoxCollider>().Size = new Vector3(2.2f, BunkHeight, 0.3f);
        }
    }

    /// <summary>
    /// Gates at both ends of the log trailer (the level's "Loger"): open while the bundle is lowered in, solid once
    /// the crane phase is over, so the bundle cannot slide off lengthwise when the truck brakes.
    /// </summary>
    public static SceneObject LogGates(Runtime runtime, Transform trailer)
    {
        float deckMid = DeckMidZ(TrailerKind.Logs);
        var gates = new SceneObject(runtime, "Loger", trailer);
        foreach (float end in new[] { -5.1f, 5.1f })
        {
            var gate = new SceneObject(runtime, "LogGate", gates.Transform);
            gate.Transform.LocalPosition = new Vector3(0, DeckTop + 1.1f, deckMid + end);
            var box = gate.AddComponent<Keel.Physics.BoxCollider>();
            box.Size = new Vector3(2.4f, 2.2f, 0.15f);
            box.IsTrigger = true;
        }
        return gates;
    }
}
