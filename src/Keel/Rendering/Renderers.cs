using Keel.Scenes;
using Keel.UI;

namespace Keel.Rendering;

/// <summary>Draws a mesh at its object's pose and scale in one colour.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Glowing parts (lights, signs) ignore the sun's shading.</summary>
    public bool Unlit { get; set; }

    protected override void OnEnable() => RenderRegistry.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Runtime).Remove(this);
}

/// <summary>An off-screen image a camera draws into and a UI image shows.</summary>
public sealed class RenderTexture(int width, int height)
{
    private static int _nextId;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Id { get; } = Interlocked.Increment(ref _nextId);
}

/// <summary>Directional lights shine everywhere along their forward axis; point lights all round up to their range; spot lights in a cone along their forward axis.</summary>
public enum LightKind { Directional, Point, Spot }

/// <summary>
/// A light with an intensity; the sun is the directional light with the highest intensity. Point and spot lights
/// light what lies within their range, fading to nothing at its end; the renderer takes the few nearest the view.
/// </summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public float Intensity { get; set; } = 1f;
    public Rgba Color { get; set; } = Rgba.White;
    public float Range { get; set; } = 10f;

    /// <summary>Full width of a spot light's cone in degrees.</summary>
    public float SpotAngle { get; set; } = 60f;

    protected override void OnEnable() => RenderRegistry.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Runtime).Remove(this);
}

/// <summary>Distance fog and sky colours of a scene (one per scene; the first active one counts).</summary>
public sealed class Atmosphere : Behaviour
{
    public Rgba SkyTop { get; set; } = new(0.35f, 0.55f, 0.85f);
    public Rgba SkyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Rgba FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 600f;
    public float Ambient { get; set; } = 0.35f;

    protected override void OnEnable() => RenderRegistry.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Runtime).Remove(this);
}
