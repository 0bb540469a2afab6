using DockyardHaul.Camera;
using Keel.Physics;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Content.Yard;

/// <summary>
/// A loose crate on a pallet (tag "Load"): one rigid body of a crate box, a deck and two runners, with its minimap
/// item and its indicator, an arrow spinning over it. The runners stand far enough apart that the forks slip
/// between them under the deck with some room to either side.
/// </summary>
public static class Crate
{
    public const string LoadTag = "Load";
    public const string IndicatorName = "Indicator";

    public const float Mass = 300f;

    /// <summary>
    /// Friction of the crate. A contact takes the larger friction of its two surfaces, so on a bed no rougher than
    /// this the crate slides once the truck corners or brakes at about this many g.
    /// </summary>
    public const float Friction = 0.34f;

    public const float PalletWidth = 1.5f, PalletDepth = 1.1f;
    public const float RunnerWidth = 0.12f, RunnerHeight = 0.26f, DeckThickness = 0.08f;
    public static readonly Vector3 BoxSize = new(1.35f, 0.9f, 1.1f);

    public static float DeckTop => RunnerHeight + DeckThickness;

    /// <summary>
    /// The deck's collision box reaches well up into the crate: a thin plate resting on the thin tines let the
    /// contact solver now and then find a deep false overlap and throw the crate off the forks.
    /// </summary>
    public const float DeckSolidHeight = 0.4f;
    public static float Height => DeckTop + BoxSize.Y;

    private static readonly Rgba Wood = Rgba.Hex(0xB8874B);
    private static readonly Rgba PalletWood = Rgba.Hex(0x8C6A3F);
    private static readonly Rgba Marker = Rgba.Hex(0xFFD23C);

    /// <param name="position">A point on the ground; the pallet's runners stand on it.</param>
    /// <param name="yaw">Heading of the pallet's open ends (the forks go in along it).</param>
    public static SceneObject Build(Runtime runtime, Transform? parent, string name, Vector3 position, float yaw, Rgba? paint = null)
    {
        var crate = new SceneObject(runtime, name, parent) { Tag = LoadTag };
        crate.Transform.SetWorldPose(position, Rotation.Euler(0f, yaw, 0f));

        float runnerX = PalletWidth / 2f - RunnerWidth / 2f;
        Part(crate, new Vector3(-runnerX, RunnerHeight / 2f, 0), new Vector3(RunnerWidth, RunnerHeight, PalletDepth), PalletWood);
        Part(crate, new Vector3(runnerX, RunnerHeight / 2f, 0), new Vector3(RunnerWidth, RunnerHeight, PalletDepth), PalletWood);
        Part(crate, new Vector3(0, RunnerHeight + DeckThickness / 2f, 0), new Vector3(PalletWidth, DeckThickness, PalletDepth), PalletWood, DeckSolidHeight);
        Part(crate, new Vector3(0, DeckTop + BoxSize.Y / 2f, 0), BoxSize, paint ?? Wood);

        // Slats drawn on the crate's sides; they are no part of its collision shape.
        var look = new MeshBuilder();
        for (int k = -1; k <= 1; k++)
        {
            float y = DeckTop + BoxSize.Y / 2f + k * 0.3f;
            look.Box(new Vector3(0, y, 0), new Vector3(BoxSize.X + 0.03f, 0.06f, BoxSize.Z + 0.03f));
        }
        var slats = new SceneObject(runtime, "Slats", crate.Transform);
        var slatRenderer = slats.AddComponent<MeshRenderer>();
        slatRenderer.Mesh = look.Build();
        slatRenderer.Color = PalletWood;

        var rb = crate.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.AngularDrag = 0.05f;

        var icon = crate.AddComponent<MiniMapIcon>();
        icon.Color = Marker;
        icon.Size = 5f;

        BuildIndicator(runtime, crate);
        return crate;
    }

    /// <summary>The arrow over the crate: points down at it and spins, hidden while the crate is counted on the trailer.</summary>
    private static void BuildIndicator(Runtime runtime, SceneObject crate)
    {
        var indicator = new SceneObject(runtime, IndicatorName, crate.Transform);
        indicator.Transform.LocalPosition = new Vector3(0, Height + 1.6f, 0);
        indicator.AddComponent<ObjectRotator>().RotarSpeed = 120f;
        var renderer = indicator.AddComponent<MeshRenderer>();
        renderer.Mesh = IndicatorMesh;
        renderer.Color = Marker;
        renderer.Unlit = true;
    }

    /// <summary>A chevron pointing down: two bars meeting at the bottom, and a short shaft above.</summary>
    private static Mesh IndicatorMesh => _indicatorMesh ??= new MeshBuilder()
        .Box(new Vector3(-0.3f, 0.3f, 0), new Vector3(0.9f, 0.22f, 0.22f), Rotation.Euler(0, 0, -45f))
        .Box(new Vector3(0.3f, 0.3f, 0), new Vector3(0.9f, 0.22f, 0.22f), Rotation.Euler(0, 0, 45f))
        .Box(new Vector3(0, 0.9f, 0), new Vector3(0.22f, 0.9f, 0.22f))
        .Build();

    private static Mesh? _indicatorMesh;

    /// <param name="solidHeight">Height of the collision box, from the part's bottom (its drawn height when not given).</param>
    private static void Part(SceneObject crate, Vector3 center, Vector3 size, Rgba color, float solidHeight = 0f)
    {
        var box = crate.AddComponent<BoxCollider>();
        float h = solidHeight > 0f ? solidHeight : size.Y;
        box.Center = center + new Vector3(0f, (h - size.Y) / 2f, 0f);
        box.Size = size with { Y = h };
        box.Friction = Friction;
        var part = new SceneObject(crate.Runtime, "Part", crate.Transform);
        part.Transform.LocalPosition = center;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.UnitBox;
        renderer.Color = color;
    }
}
