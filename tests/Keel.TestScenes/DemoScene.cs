/*
 * Fills a runtime with a fixed dockside: fog, sun, main camera, props, a crane, a smoking truck, a
 * top-down map camera and a screen interface. Build calls the private builders in turn; solid
 * shapes go through Part or Child, which both end in Shape, and interface elements go through
 * Widget, directly or by way of Icon and Text. The map camera and the interface's map image are
 * linked by the static MinimapTexture, which one draws into and the other shows. Values are set
 * once here, so the gauge, clock and speed readings are fixed samples, not live data.
 */
using Keel.Effects;
using Keel.Maths;
using Keel.Rendering;
using Keel.Scenes;
using Keel.UI;
using KImage = Keel.UI.Image;

namespace Keel.TestScenes;

/// <summary>
/// A small dockside built from the core's shapes, with every kind of widget on top: for looking at what the
/// backend draws (screenshots, the renderer's window tests) without the game.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Picked by index with the seeded generator in Build, so adding, removing or reordering
    /// entries changes which colour each container gets.
    /// </summary>
    private static readonly Rgba[] ContainerColors =
    [
        Rgba.Hex(0xC0392B), Rgba.Hex(0x2E86C1), Rgba.Hex(0x27AE60), Rgba.Hex(0xE67E22), Rgba.Hex(0x8E44AD), Rgba.Hex(0xD4AC0D),
    ];

    /// <summary>
    /// Adds its objects to the runtime it is given and keeps no handle to them, so a second call on
    /// the same runtime would add a second set on top of the first.
    /// </summary>
    public static void Build(Runtime rt)
    {
        // The furthest container stands about 45 units from the main camera, so fog starting at 60
        // leaves the props clear and fades the 600-unit ground and water behind them.
        var atmosphere = new SceneObject(rt, "Atmosphere").AddComponent<Atmosphere>();
        atmosphere.FogStart = 60f;
        atmosphere.FogEnd = 320f;
        var sun = new SceneObject(rt, "Sun");
        sun.Transform.EulerAngles = new Vector3(50, 60, 0); // over the viewer's left shoulder
        var light = sun.AddComponent<Light>();
        light.Color = new Rgba(1f, 0.96f, 0.88f);

        var camera = new SceneObject(rt, "MainCamera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(-14, 9, -18);
        // The direction depends on where the camera stands, so the position has to be set first.
        camera.Transform.LookAt(new Vector3(2, 1.5f, 6));
        camera.AddComponent<SceneCamera>().FieldOfView = 55f;

        // The flat layers are kept at slightly different heights so that they don't flicker
        // through each other: ground at 0, water at 0.02, quay top at 0.1 (centre 0.05 plus half
        // of 0.1).
        Part(rt, "Ground", Meshes.UnitPlane, new Vector3(0, 0, 60), new Vector3(600, 1, 600), Rgba.Hex(0x6B7B5A));
        Part(rt, "Quay", Meshes.UnitBox, new Vector3(0, 0.05f, 10), new Vector3(60, 0.1f, 40), Rgba.Hex(0x9A9A96));
        Part(rt, "Water", Meshes.UnitPlane, new Vector3(0, 0.02f, 60), new Vector3(600, 1, 60), Rgba.Hex(0x2F6F8F));
        // Eight dashes 3 long at a spacing of 6, so the gaps are 3 as well, from x = -20 to 22.
        // Each is 0.02 thick and centred at 0.11, which rests it exactly on the quay's top at 0.1.
        for (int i = 0; i < 8; i++)
            Part(rt, "Marking", Meshes.UnitBox, new Vector3(-20 + i * 6, 0.11f, 2), new Vector3(3, 0.02f, 0.25f), Rgba.Hex(0xF4F1DE), unlit: true);

        // The fixed seed gives the same container colours on each run, which keeps screenshots
        // comparable.
        var rng = new GameRandom(7);
        // Six stacks in two rows of three, 1, 2 and 3 high in each row, so 12 containers. The
        // remainder gives column and height, the integer division gives the row. Stack 5, level 2
        // lands at x = 8 + 2 * 3.2 = 14.4, y = 1.3 + 2 * 2.6 = 6.5, z = 10 + 7 = 17; the 2.6 step
        // equals the container height, so levels touch.
        for (int stack = 0; stack < 6; stack++)
        for (int level = 0; level < 1 + stack % 3; level++)
        {
            var color = ContainerColors[rng.Range(0, ContainerColors.Length)];
            Part(rt, "Container", Meshes.UnitBox, new Vector3(8 + stack % 3 * 3.2f, 1.3f + level * 2.6f, 10 + stack / 3 * 7), new Vector3(2.5f, 2.6f, 6.1f), color);
        }

        BuildCrane(rt, new Vector3(-6, 0, 20));
        BuildTruck(rt, new Vector3(0, 0, 3), 20f);
        Part(rt, "Ramp", Meshes.UnitWedge, new Vector3(-14, 0.75f, 8), new Vector3(4, 1.5f, 5), Rgba.Hex(0xB7950B));

        BuildMinimap(rt);
        BuildInterface(rt);
    }

    /// <summary>
    /// The parts are separate root objects offset from the ground point in world axes. Unlike the
    /// truck, the crane has no common parent, so it can't be turned or moved as one after building.
    /// </summary>
    private static void BuildCrane(Runtime rt, Vector3 at)
    {
        var yellow = Rgba.Hex(0xF1C40F);
        foreach (float x in new[] { -3f, 3f })
            foreach (float z in new[] { -3f, 3f })
                Part(rt, "CraneLeg", Meshes.UnitBox, at + new Vector3(x, 7, z), new Vector3(0.6f, 14, 0.6f), yellow);
        // Spans 13.7 to 14.9 in height, so it overlaps the leg tops at 14. The cab below ends at
        // 13.7 and the lamp starts at 14.9; raising the beam means moving those and the cable too.
        Part(rt, "CraneBeam", Meshes.UnitBox, at + new Vector3(0, 14.3f, -4), new Vector3(1.2f, 1.2f, 26), yellow);
        Part(rt, "CraneCab", Meshes.UnitBox, at + new Vector3(0, 12.9f, 1), new Vector3(2, 1.6f, 2), Rgba.Hex(0xECF0F1));
        Part(rt, "Cable", Meshes.UnitCylinder, at + new Vector3(0, 11, -12), new Vector3(0.08f, 6, 0.08f), Rgba.Hex(0x333333));
        Part(rt, "Spreader", Meshes.UnitBox, at + new Vector3(0, 8, -12), new Vector3(2.6f, 0.3f, 6.2f), Rgba.Hex(0xE67E22));
        Part(rt, "Lamp", Meshes.UnitCylinder, at + new Vector3(0, 15.1f, 1), new Vector3(0.4f, 0.4f, 0.4f), Rgba.Hex(0xFF5533), unlit: true);
    }

    /// <summary>
    /// The parts are children of one object, with +z as the front, so position and yaw (in degrees)
    /// set on the parent carry the whole truck.
    /// </summary>
    private static void BuildTruck(Runtime rt, Vector3 at, float yaw)
    {
        var truck = new SceneObject(rt, "Truck");
        truck.Transform.Position = at;
        truck.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var t = truck.Transform;
        Child(t, "Chassis", Meshes.UnitBox, new Vector3(0, 0.9f, 0), new Vector3(2.3f, 0.4f, 9), Rgba.Hex(0x2C3E50));
        Child(t, "Cab", Meshes.UnitBox, new Vector3(0, 2.2f, 3.2f), new Vector3(2.4f, 2.3f, 2.2f), Rgba.Hex(0xC0392B));
        // The cab's front face is at 3.2 + 1.1 = 4.3; centring the thin pane at 4.31 makes it
        // stand just proud of that face instead of being buried in it.
        Child(t, "Windscreen", Meshes.UnitBox, new Vector3(0, 2.7f, 4.31f), new Vector3(2.1f, 0.9f, 0.05f), Rgba.Hex(0x85C1E9), unlit: true);
        Child(t, "Trailer", Meshes.UnitBox, new Vector3(0, 1.5f, -1.2f), new Vector3(2.5f, 0.25f, 6.5f), Rgba.Hex(0x7F8C8D));
        Child(t, "Load", Meshes.UnitBox, new Vector3(0, 2.95f, -1.2f), new Vector3(2.5f, 2.6f, 6.1f), Rgba.Hex(0x2E86C1));
        // The cylinder's axis is its local y, so a quarter turn about z lays it across the truck
        // like an axle. The wheel's scale applies before the turn: 1.1 is the diameter and 0.45
        // the width, and a centre at 0.55 puts the tread on the ground.
        var wheelTurn = Rotation.Euler(0, 0, 90);
        foreach (float z in new[] { 3.2f, -0.5f, -3.2f })
            foreach (float x in new[] { -1.15f, 1.15f })
            {
                var w = Child(t, "Wheel", Meshes.UnitCylinder, new Vector3(x, 0.55f, z), new Vector3(1.1f, 0.45f, 1.1f), Rgba.Hex(0x1B1B1B));
                w.Transform.LocalRotation = wheelTurn;
            }
        Child(t, "Exhaust", Meshes.UnitCylinder, new Vector3(1.05f, 3.6f, 2.0f), new Vector3(0.18f, 1.6f, 0.18f), Rgba.Hex(0x555555));
        var smoke = new SceneObject(t.Object.Runtime, "Smoke", t);
        // The exhaust pipe ends at 3.6 + 0.8 = 4.4, so the smoke starts just above its mouth and
        // must move with it.
        smoke.Transform.LocalPosition = new Vector3(1.05f, 4.45f, 2.0f);
        smoke.Transform.LocalEulerAngles = new Vector3(-90, 0, 0); // forward points up the stack
        var puff = smoke.AddComponent<ParticleEmitter>();
        puff.StartColor = new Rgba(0.35f, 0.35f, 0.37f, 0.55f);
        puff.EmissionRate = 18f;
        puff.Lifetime = 2.2f;
        puff.StartSize = 0.6f;
        puff.StartSpeed = 1.6f;
        Child(t, "Headlight", Meshes.UnitBox, new Vector3(0.8f, 1.4f, 4.3f), new Vector3(0.35f, 0.2f, 0.05f), Rgba.Hex(0xFFF6C8), unlit: true);
        Child(t, "Headlight", Meshes.UnitBox, new Vector3(-0.8f, 1.4f, 4.3f), new Vector3(0.35f, 0.2f, 0.05f), Rgba.Hex(0xFFF6C8), unlit: true);
    }

    private static void BuildMinimap(Runtime rt)
    {
        var map = new SceneObject(rt, "MinimapCamera");
        map.Transform.Position = new Vector3(0, 80, 10);
        // A pitch of 90° points the camera straight down, from 80 up, well above the crane's lamp
        // at about 15.
        map.Transform.EulerAngles = new Vector3(90, 0, 0);
        var cam = map.AddComponent<SceneCamera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 30f;
        // The texture is static, so scenes built in several runtimes draw into the same one. It is
        // square like the 200 by 200 map image, which keeps the map undistorted.
        cam.TargetTexture = MinimapTexture;
        cam.Background = Rgba.Hex(0x1C2833);
    }

    /// <summary>What the minimap camera draws into (shown by the interface's map image).</summary>
    public static readonly RenderTexture MinimapTexture = new(256, 256);

    /// <summary>
    /// Anchors are fractions of the parent with (0, 0) at the bottom left, so elements hung from
    /// the top or right edge take negative offsets to come inwards.
    /// </summary>
    private static void BuildInterface(Runtime rt)
    {
        var canvas = new SceneObject(rt, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var root = canvas.Transform;

        var bar = Widget<Panel>(root, new Vector2(0, 1), new Vector2(20, -20), new Vector2(360, 64));
        bar.Color = new Rgba(0.08f, 0.1f, 0.14f, 0.75f);
        bar.CornerRadius = 14f;
        Icon(bar.Transform, SpriteNames.Circle, new Vector2(0, 0.5f), new Vector2(14, 0), 40, Rgba.Hex(0xF5C518));
        Text(bar.Transform, "12 450", new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(130, 40), 30, TextAlign.Left, bold: true);
        Icon(bar.Transform, SpriteNames.Ring, new Vector2(0, 0.5f), new Vector2(200, 0), 40, Rgba.White);
        Text(bar.Transform, "02:45", new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(100, 40), 30, TextAlign.Left);

        var objective = Widget<Panel>(root, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(520, 56));
        objective.Color = new Rgba(0.95f, 0.95f, 0.92f, 0.9f);
        // Half the panel's height of 56, which rounds the ends into full semicircles.
        objective.CornerRadius = 28f;
        var objText = Text(objective.Transform, "Couple the trailer and drive to the crane", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 40), 22, TextAlign.Center);
        objText.Color = Rgba.Hex(0x1B2631);

        var mapFrame = Widget<Panel>(root, new Vector2(1, 1), new Vector2(-16, -16), new Vector2(216, 216));
        mapFrame.Color = new Rgba(0.08f, 0.1f, 0.14f, 0.85f);
        mapFrame.CornerRadius = 10f;
        var mapImage = Widget<KImage>(mapFrame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        mapImage.Texture = MinimapTexture;
        Icon(mapFrame.Transform, SpriteNames.Arrow, new Vector2(0.5f, 0.5f), Vector2.Zero, 22, Rgba.Hex(0xF5C518)).Angle = -20f;

        // Two rings of the same size and place: this faint whole one is the track, and the next,
        // filled to 62 percent, is the reading on it.
        var gauge = Icon(root, SpriteNames.Ring, new Vector2(1, 0), new Vector2(-40, 40), 170, new Rgba(1, 1, 1, 0.25f));
        var speed = Icon(root, SpriteNames.Ring, new Vector2(1, 0), new Vector2(-40, 40), 170, Rgba.Hex(0x58D68D));
        speed.Fill = FillMethod.Radial;
        speed.FillAmount = 0.62f;
        var needle = Icon(gauge.Transform, SpriteNames.Needle, new Vector2(0.5f, 0.5f), Vector2.Zero, 140, Rgba.Hex(0xE74C3C));
        // Uses the same 0.62 as the ring's fill, here as degrees (-223.2), so the two must be
        // changed together.
        needle.Angle = -0.62f * 360f;
        Text(gauge.Transform, "54", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(100, 40), 32, TextAlign.Center, bold: true);

        var wheel = Icon(root, SpriteNames.Ring, new Vector2(0, 0), new Vector2(40, 40), 190, new Rgba(1, 1, 1, 0.85f));
        wheel.Angle = 25f;
        var brake = Icon(root, SpriteNames.RoundedBox, new Vector2(1, 0), new Vector2(-260, 30), 110, Rgba.Hex(0xE74C3C));
        // Icon makes only squares, so the size is replaced afterwards to get an upright pedal.
        brake.Rect.Size = new Vector2(70, 110);
        var gas = Icon(root, SpriteNames.RoundedBox, new Vector2(1, 0), new Vector2(-220, 150), 110, Rgba.Hex(0x2ECC71));
        gas.Rect.Size = new Vector2(70, 110);

        var start = Widget<Button>(root, new Vector2(0.5f, 0), new Vector2(-140, 40), new Vector2(240, 64));
        start.Caption = "Start";
        start.Color = Rgba.Hex(0x2E86C1);
        var locked = Widget<Button>(root, new Vector2(0.5f, 0), new Vector2(140, 40), new Vector2(240, 64));
        locked.Caption = "Next level";
        locked.Color = Rgba.Hex(0x2E86C1);
        // Same size and colour as the start button, so the two side by side show how the disabled
        // state differs.
        locked.Interactable = false;
        Icon(locked.Transform, SpriteNames.Check, new Vector2(1, 0.5f), new Vector2(-14, 0), 32, Rgba.White);

        var fuel = Widget<Slider>(root, new Vector2(0, 1), new Vector2(20, -104), new Vector2(260, 28));
        fuel.Color = Rgba.Hex(0xF39C12);
        fuel.Value = 0.7f;

        var stars = Widget<Panel>(root, new Vector2(0, 1), new Vector2(20, -150), new Vector2(170, 52));
        stars.Color = new Rgba(0.08f, 0.1f, 0.14f, 0.6f);
        stars.CornerRadius = 10f;
        // The first two stars are gold and the third is faint, as for a score of two out of three.
        // A step of 52 with a size of 44 leaves 8 between them.
        for (int i = 0; i < 3; i++)
            Icon(stars.Transform, SpriteNames.Star, new Vector2(0, 0.5f), new Vector2(10 + i * 52, 0), 44, i < 2 ? Rgba.Hex(0xF5C518) : new Rgba(1, 1, 1, 0.3f));
    }

    /// <summary>
    /// With no parent, the local position Shape sets is also the world position.
    /// </summary>
    private static MeshRenderer Part(Runtime rt, string name, Mesh mesh, Vector3 position, Vector3 scale, Rgba color, bool unlit = false) =>
        Shape(new SceneObject(rt, name), mesh, position, scale, color, unlit);

    private static MeshRenderer Child(Transform parent, string name, Mesh mesh, Vector3 local, Vector3 scale, Rgba color, bool unlit = false) =>
        Shape(new SceneObject(parent.Object.Runtime, name, parent), mesh, local, scale, color, unlit);

    /// <summary>
    /// Leaves the rotation alone; the returned renderer lets a caller set it afterwards, as the
    /// wheels do.
    /// </summary>
    private static MeshRenderer Shape(SceneObject obj, Mesh mesh, Vector3 local, Vector3 scale, Rgba color, bool unlit)
    {
        obj.Transform.LocalPosition = local;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Unlit = unlit;
        return r;
    }

    /// <summary>
    /// The rectangle is added and placed before the element, so the element joins an object that
    /// already has its layout. The object is named after the element's type.
    /// </summary>
    private static T Widget<T>(Transform parent, Vector2 anchor, Vector2 position, Vector2 size) where T : UiElement, new()
    {
        var obj = new SceneObject(parent.Object.Runtime, typeof(T).Name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        return obj.AddComponent<T>();
    }

    private static KImage Icon(Transform parent, string sprite, Vector2 anchor, Vector2 position, float size, Rgba color)
    {
        var image = Widget<KImage>(parent, anchor, position, new Vector2(size, size));
        image.Sprite = sprite;
        image.Color = color;
        // Lets the pointer through, so an icon laid over a button, such as the check mark, doesn't
        // take its clicks.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The colour is left at the label's default; a caller that needs another, as on the pale
    /// objective panel, sets it on the returned label.
    /// </summary>
    private static Label Text(Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlign align, bool bold = false)
    {
        var label = Widget<Label>(parent, anchor, position, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        label.Bold = bold;
        return label;
    }
}
