using DockyardHaul.Camera;
using DockyardHaul.Cargo;
using DockyardHaul.Content.Ui;
using DockyardHaul.Vehicle;
using Keel.Physics;
using Keel.Rendering;
using Keel.UI;
using F = DockyardHaul.Content.Vehicles.PaintShop.Finish;

namespace DockyardHaul.Content.Vehicles;

/// <summary>The trailers a level can park for the truck: a flatbed for a container or crates, and a log trailer.</summary>
/// <summary>Crates: a flatbed with low rails a fork-lift lifts crates over, and a deck no rougher than the crates.</summary>
public enum TrailerKind { Flatbed, Logs, Crates }

/// <summary>
/// Builds a loose semi-trailer standing in its park space. The trailer's frame has its origin where the truck's
/// hitch point <c>JointPos</c> puts it, so that the coupling's anchor (<see cref="checker.HitchAnchor"/>) lies on the
/// truck's fifth wheel: the kingpin is <see cref="KingpinHeight"/> above the ground, the deck just above every truck's
/// chassis. The root (tag "Trailer") carries a kinematic rigid body (the trailer stands still until coupled), the
/// landing legs' box (switched off at coupling), the deck, the "TrailerColliders" side rails, a "LoadTrigger"
/// volume over the deck, two axles of free-rolling wheels and a <see cref="TrailerController"/> that the coupling
/// enables. The park space beside it holds the <see cref="checker"/>, its fill bar and a minimap item.
/// </summary>
public static class TrailerFactory
{
    public const string TrailerTag = "Trailer";
    public const string SideCollidersTag = "TrailerColliders";
    public const string LoadTriggerTag = "LoadTrigger";
    public const int CouplingSeconds = 3;

    /// <summary>How near (metres) the truck's hitch must come to the kingpin to couple: the trailer then settles onto it, not leaps.</summary>
    public const float HitchReach = 0.75f;

    /// <summary>Height of the kingpin (the deck's underside at the front) above the ground when the trailer stands level.</summary>
    public const float KingpinHeight = 1.40f;

    /// <summary>Height of the trailer's origin above the ground: the hitch point sits this high on every truck.</summary>
    public static float OriginHeight => KingpinHeight - checker.HitchAnchor.Y;

    private const float WheelRadius = 0.5f, WheelWidth = 0.32f, TrackWidth = 2.0f, Travel = 0.25f;
    private const float DeckThickness = 0.25f, Width = 2.5f;
    private const float SuspensionHz = 1.6f, DampingRatio = 0.45f;

    /// <summary>How far behind the kingpin the landing legs stand: behind the tail of the longest truck under the trailer.</summary>
    public const float LegsBehindKingpin = 2.3f;

    private sealed record Shape(float Mass, float DeckFront, float DeckLength, float[] Axles, float ComZ, Rgba Paint, Rgba Trim);

    private static Shape ShapeOf(TrailerKind kind) => kind switch
    {
        TrailerKind.Logs => new(4000f, 1.3f, 10.5f, [-6.6f, -7.9f], -3.6f, Rgba.Hex(0x6B4A2B), Rgba.Hex(0x3A3A3A)),
        _ => new(4200f, 1.3f, 12.6f, [-8.4f, -9.7f], -4.7f, Rgba.Hex(0x2F6FA3), Rgba.Hex(0xC9CED3)),
    };

    /// <summary>Where a truck's hitch point goes, in the truck's frame, for a fifth wheel at <paramref name="fifthWheel"/> (x, z used).</summary>
    /// <summary>Height of the side rails above the deck.</summary>
    public static float RailHeight(TrailerKind kind) => kind switch { TrailerKind.Logs => 2.2f, TrailerKind.Crates => 0.08f, _ => 0.3f };

    /// <summary>How far above the deck the load volume starts.</summary>
    public const float LoadVolumeLift = 0.1f;

    public static Vector3 JointPosFor(Vector3 fifthWheel) =>
        new(fifthWheel.X - checker.HitchAnchor.X, OriginHeight, fifthWheel.Z - checker.HitchAnchor.Z);

    public sealed record Built(SceneObject Trailer, TrailerController Controller, SceneObject Space, checker Checker);

    /// <summary>
    /// A loose trailer of <paramref name="kind"/> whose kingpin stands over <paramref name="kingpin"/> (a point on the
    /// ground), nose toward <paramref name="yaw"/>, with its park space. Both are built under <paramref name="parent"/>;
    /// the space starts inactive (the level shows it). <paramref name="rawObj"/> stands in for the objective's finish
    /// point once coupled.
    /// </summary>
    public static Built Build(Runtime runtime, Transform parent, string name, TrailerKind kind, Vector3 kingpin, float yaw, SceneObject? rawObj)
    {
        var shape = ShapeOf(kind);
        var rotation = Rotation.Euler(0f, yaw, 0f);
        var anchor = checker.HitchAnchor;
        var origin = kingpin + new Vector3(0f, KingpinHeight, 0f) - Vector3.Transform(anchor, rotation);

        var root = new SceneObject(runtime, name, parent) { Tag = TrailerTag };
        root.Transform.SetWorldPose(origin, rotation);

        // The landing legs' box comes first: it is the trailer's own box collider that the coupling switches off.
        float legsZ = anchor.Z - LegsBehindKingpin, ground = -OriginHeight;
        var legs = root.AddComponent<BoxCollider>();
        legs.Center = new Vector3(0f, (ground + 0.5f + anchor.Y) / 2f, legsZ);
        legs.Size = new Vector3(2.0f, anchor.Y - ground - 0.5f, 0.3f);

        float deckY = anchor.Y + DeckThickness / 2f, deckMid = shape.DeckFront - shape.DeckLength / 2f;
        var deck = root.AddComponent<BoxCollider>();
        deck.Center = new Vector3(0f, deckY, deckMid);
        deck.Size = new Vector3(Width, DeckThickness, shape.DeckLength);
        if (kind == TrailerKind.Crates) deck.Friction = Yard.Crate.Friction;

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = shape.Mass;
        rb.IsKinematic = true;
        rb.AngularDrag = 0.1f;
        root.AddComponent<CentreOfMass>().com = new Vector3(0f, anchor.Y - 0.1f, shape.ComZ);

        float railTop = RailHeight(kind);
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = new SceneObject(runtime, "TrailerColliders", root.Transform) { Tag = SideCollidersTag };
            rail.Transform.LocalPosition = new Vector3(side * (Width / 2f - 0.06f), anchor.Y + DeckThickness + railTop / 2f, deckMid);
            var box = rail.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.12f, railTop, shape.DeckLength);
        }

        var load = new SceneObject(runtime, "LoadTrigger", root.Transform) { Tag = LoadTriggerTag };
        load.Transform.LocalPosition = new Vector3(0f, anchor.Y + DeckThickness + 1.5f, deckMid);
        var loadBox = load.AddComponent<BoxCollider>();
        loadBox.IsTrigger = true;
        loadBox.Size = new Vector3(Width - 0.3f, 2.8f, shape.DeckLength - 0.4f);

        var controller = root.AddComponent<TrailerController>();
        controller.Enabled = false;
        BuildWheels(runtime, root, controller, shape);
        BuildLooks(runtime, root, kind, shape, legsZ);
        BuildViews(runtime, root, controller, shape);
        VehicleFactory.HideOverlays(root);

        var space = BuildSpace(runtime, parent, name, root.Transform, rawObj, out var check);
        controller.TrailerParkSpace = space;
        return new Built(root, controller, space, check);
    }

    private static void BuildWheels(Runtime runtime, SceneObject root, TrailerController controller, Shape shape)
    {
        int wheels = 2 * shape.Axles.Length;
        // The kingpin carries about two fifths of an empty trailer; the springs are sized for the rest.
        float share = shape.Mass * 0.6f / wheels;
        float spring = share * MathF.Pow(2f * MathF.PI * SuspensionHz, 2f);
        float damper = 2f * DampingRatio * MathF.Sqrt(spring * share);
        float centreY = WheelRadius - OriginHeight;
        for (int i = 0; i < shape.Axles.Length; i++)
        {
            var axle = new TrailerAxleInfo();
            for (int side = -1; side <= 1; side += 2)
            {
                string tag = $"{i + 1}{(side < 0 ? "L" : "R")}";
                var at = new Vector3(side * TrackWidth / 2f, centreY, shape.Axles[i]);
                var mesh = new SceneObject(runtime, "Wheel" + tag, root.Transform);
                mesh.Transform.LocalPosition = at;
                var shop = new PaintShop(shape.Paint, shape.Trim, shape.Trim);
                VehicleBodies.Wheel(shop, WheelRadius, WheelWidth * 1.8f);
                shop.Emit(runtime, mesh.Transform);

                var obj = new SceneObject(runtime, "WheelCollider" + tag, root.Transform);
                var wheel = obj.AddComponent<WheelCollider>();
                wheel.Radius = WheelRadius;
                wheel.Mass = 80f;
                wheel.SuspensionDistance = Travel;
                wheel.TargetPosition = 0.5f;
                wheel.Spring = spring;
                wheel.Damper = damper;
                wheel.RollingResistance = 0.015f;
                obj.Transform.LocalPosition = at + new Vector3(0f, Travel * (1f - wheel.TargetPosition), 0f);
                wheel.ConfigureVehicleSubsteps(5f, 20, 20);

                var info = side < 0 ? axle.leftWheel : axle.rightWheel;
                info.collider = new ColliderWheel(wheel);
                info.visual = mesh.Transform;
            }
            controller.trailerAxleInfos.Add(axle);
        }
    }

    private static void BuildLooks(Runtime runtime, SceneObject root, TrailerKind kind, Shape shape, float legsZ)
    {
        var anchor = checker.HitchAnchor;
        var s = new PaintShop(shape.Paint, shape.Trim, Rgba.Hex(0xF2B630));
        float front = shape.DeckFront, rear = front - shape.DeckLength, mid = (front + rear) / 2f;
        float deckTop = anchor.Y + DeckThickness, ground = -OriginHeight;

        // Two main beams under the deck, and the upper coupler that reaches down to the fifth wheel.
        s.Box(F.Dark, new(-0.5f, anchor.Y - 0.18f, mid), new(0.18f, 0.36f, shape.DeckLength - 0.3f));
        s.Box(F.Dark, new(0.5f, anchor.Y - 0.18f, mid), new(0.18f, 0.36f, shape.DeckLength - 0.3f));
        s.Box(F.Dark, new(0f, anchor.Y - 0.2f, anchor.Z), new(1.4f, 0.4f, 1.4f));
        s.CylinderY(F.Trim, new(anchor.X, anchor.Y - 0.45f, anchor.Z), 0.05f, 0.12f, 8);

        if (kind != TrailerKind.Logs)
        {
            float rail = RailHeight(kind);
            s.Box(F.Paint, new(0f, anchor.Y + DeckThickness / 2f, mid), new(Width, DeckThickness, shape.DeckLength));
            s.Box(F.Trim, new(0f, deckTop + 0.01f, mid), new(Width - 0.4f, 0.02f, shape.DeckLength - 0.4f));
            // Side rails with the twist-lock corners of a container.
            s.Box(F.Accent, new(-(Width / 2f - 0.06f), deckTop + rail / 2f, mid), new(0.12f, rail, shape.DeckLength));
            s.Box(F.Accent, new(Width / 2f - 0.06f, deckTop + rail / 2f, mid), new(0.12f, rail, shape.DeckLength));
            foreach (float z in new[] { front - 0.5f, rear + 0.5f })
                for (int side = -1; side <= 1; side += 2)
                    s.Box(F.Dark, new(side * 1.05f, deckTop + 0.05f, z), new(0.2f, 0.1f, 0.2f));
            // A headboard at the front keeps a load from sliding onto the cab.
            s.Box(F.Trim, new(0f, deckTop + 0.5f, front - 0.1f), new(Width, 1.0f, 0.12f));
        }
        else
        {
            s.Box(F.Dark, new(0f, anchor.Y + DeckThickness / 2f, mid), new(1.3f, DeckThickness, shape.DeckLength));
            // Bunks across the frame with their stakes: the logs lie between them.
            for (int i = 0; i < 4; i++)
            {
                float z = front - 1.2f - i * (shape.DeckLength - 2.2f) / 3f;
                s.Box(F.Paint, new(0f, deckTop + 0.1f, z), new(Width, 0.2f, 0.3f));
                for (int side = -1; side <= 1; side += 2)
                    s.Box(F.Trim, new(side * (Width / 2f - 0.06f), deckTop + 1.1f, z), new(0.12f, 2.2f, 0.15f));
            }
        }

        // Landing legs, wound up a hand's breadth above the ground, and their crank.
        for (int side = -1; side <= 1; side += 2)
        {
            s.Box(F.Trim, new(side * 0.85f, (anchor.Y + ground + 0.35f) / 2f, legsZ), new(0.14f, anchor.Y - ground - 0.35f, 0.14f));
            s.Box(F.Dark, new(side * 0.85f, ground + 0.3f, legsZ), new(0.3f, 0.06f, 0.3f));
        }
        s.Box(F.Dark, new(0f, anchor.Y - 0.55f, legsZ), new(1.7f, 0.06f, 0.06f));

        // Mudguards over the axles, the underride bar and the rear lights.
        float axleMid = (shape.Axles[0] + shape.Axles[^1]) / 2f, axleSpan = MathF.Abs(shape.Axles[0] - shape.Axles[^1]) + 2f * WheelRadius + 0.2f;
        for (int side = -1; side <= 1; side += 2)
            s.Box(F.Dark, new(side * TrackWidth / 2f, anchor.Y - 0.05f, axleMid), new(0.55f, 0.05f, axleSpan));
        s.Box(F.Dark, new(0f, ground + 0.55f, rear + 0.15f), new(Width - 0.3f, 0.15f, 0.12f));
        for (int side = -1; side <= 1; side += 2)
        {
            s.Box(F.RearLamp, new(side * (Width / 2f - 0.3f), anchor.Y - 0.1f, rear - 0.02f), new(0.35f, 0.15f, 0.05f));
            s.Box(F.Accent, new(side * (Width / 2f - 0.01f), anchor.Y - 0.05f, mid), new(0.02f, 0.1f, shape.DeckLength - 0.6f));
        }
        var body = new SceneObject(runtime, "Body", root.Transform);
        s.Emit(runtime, body.Transform);
    }

    /// <summary>The chase point behind and above the trailer, and the trailer's viewpoints.</summary>
    private static void BuildViews(Runtime runtime, SceneObject root, TrailerController controller, Shape shape)
    {
        float rear = shape.DeckFront - shape.DeckLength;
        // The chase camera sits right on this point while the trailer is coupled (its distance and height go to 0).
        var chase = new SceneObject(runtime, "TrailerCamTarget", root.Transform);
        chase.Transform.LocalPosition = new Vector3(0f, 8.5f, rear - 9f);
        controller.mainTarget = chase.Transform;
        var views = new SceneObject(runtime, "TrailerViews", root.Transform);
        controller.TrailerCamerPos.Add(View(runtime, views, "TrailerHighView", new(0f, 16f, rear - 12f), new(40f, 0f, 0f)));
        controller.TrailerCamerPos.Add(View(runtime, views, "TrailerSideView", new(-(Width / 2f + 0.5f), 2.8f, shape.DeckFront + 0.8f), new(12f, 178f, 0f)));
        controller.TrailerCamerPos.Add(View(runtime, views, "TrailerRearView", new(0f, 3.2f, rear - 0.3f), new(30f, 180f, 0f)));
    }

    private static Transform View(Runtime runtime, SceneObject parent, string name, Vector3 local, Vector3 euler)
    {
        var view = new SceneObject(runtime, name, parent.Transform);
        view.Transform.LocalPosition = local;
        view.Transform.LocalEulerAngles = euler;
        return view.Transform;
    }

    // Where a truck stands when coupled, relative to the kingpin along the trailer: from the tail of the longest truck
    // (just short of the legs) to the nose of the longest one, with room to spare at the front.
    private const float SpaceRear = -2.4f, SpaceFront = 7.2f, SpaceWidth = 4.2f;

    private static SceneObject BuildSpace(Runtime runtime, Transform parent, string name, Transform trailer, SceneObject? rawObj, out checker check)
    {
        var space = new SceneObject(runtime, name + " ParkSpace", parent);
        var kingpin = trailer.TransformPoint(checker.HitchAnchor);
        var forward = trailer.Forward;
        float centre = (SpaceRear + SpaceFront) / 2f, length = SpaceFront - SpaceRear;
        var ground = new Vector3(kingpin.X, trailer.Position.Y - OriginHeight, kingpin.Z);
        space.Transform.SetWorldPose(ground + forward * centre + new Vector3(0f, 1.5f, 0f), trailer.Rotation);
        var box = space.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(SpaceWidth, 3f, length);

        // A painted bay on the ground with arrows pointing the way to back in.
        var paint = new Rgba(1f, 0.85f, 0.2f, 0.9f);
        var lines = new MeshBuilder();
        float y = -1.5f + 0.06f;
        lines.Box(new(-SpaceWidth / 2f, y, 0f), new(0.18f, 0.02f, length));
        lines.Box(new(SpaceWidth / 2f, y, 0f), new(0.18f, 0.02f, length));
        lines.Box(new(0f, y, -length / 2f), new(SpaceWidth, 0.02f, 0.18f));
        for (int i = 0; i < 3; i++)
            lines.Wedge(new(0f, y, length / 2f - 1.5f - i * 1.6f), new(1.2f, 0.02f, 0.9f), Rotation.Euler(0f, 180f, 0f));
        var bay = new SceneObject(runtime, "Bay", space.Transform);
        var renderer = bay.AddComponent<MeshRenderer>();
        renderer.Mesh = lines.Build();
        renderer.Color = paint;
        renderer.Unlit = true;

        var icon = space.AddComponent<MiniMapIcon>();
        icon.Color = Rgba.Hex(0xF2B630);

        check = space.AddComponent<checker>();
        check.WaitTime = CouplingSeconds;
        check.HitchReach = HitchReach;
        check.RawObj = rawObj;
        check.FillBar = FillBar(runtime, space.Transform);
        space.SetActive(false);
        return space;
    }

    /// <summary>The coupling bar in the middle of the screen: a slider that fills while the truck holds still, captioned above.</summary>
    private static Slider FillBar(Runtime runtime, Transform space)
    {
        var canvas = UiKit.Canvas(runtime, "CouplingCanvas", sortOrder: 5);
        canvas.Transform.SetParent(space, keepWorldPose: false);
        // The checker shows and hides the slider's own object, so the caption hangs under it.
        var bar = UiKit.Group(canvas.Transform, "FillBar", UiKit.Center, new Vector2(0f, 80f), new Vector2(400f, 30f));
        var slider = bar.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Color = Theme.Success;
        var caption = UiKit.Panel(bar.Transform, "CouplingCaption", UiKit.Top, new Vector2(0f, 44f), new Vector2(400f, 40f), Theme.PanelDark, 10f);
        UiKit.Label(caption.Transform, "CouplingText", "COUPLING - HOLD STILL", UiKit.Center, Vector2.Zero, new Vector2(390f, 36f), 24f);
        return slider;
    }
}
