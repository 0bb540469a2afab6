using Keel.Scenes;
using Keel.UI;

namespace Keel.Rendering;

/// <summary>
/// A view of the scene. The main camera (no target texture, highest depth) fills the window. Screen points are
/// pixels from the bottom-left, y up, over the window (or the target texture); the conversions below use the
/// camera's transform as it stands, the projection the renderer draws with.
/// </summary>
public sealed class SceneCamera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    public Rgba Background { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>Layers drawn by this camera (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>
    /// Where the view's centre line meets the screen, as fractions of its width and height from the bottom-left;
    /// (0.5, 0.5) is the middle. Moving it off the middle shifts the picture without turning the camera, so what
    /// the camera looks at can sit beside a panel instead of under it.
    /// </summary>
    public Vector2 ViewCentre { get; set; } = new(0.5f, 0.5f);

    /// <summary>The size in pixels of what this camera draws into: its texture, else the window.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Runtime.Input.ScreenSize;

    protected override void OnEnable() => RenderRegistry.Of(Runtime).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Runtime).Remove(this);

    /// <summary>The ray from the near plane through <paramref name="screen"/> into the world (direction of length 1).</summary>
    public CameraRay ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, PixelSize);

    public CameraRay ScreenPointToRay(Vector2 screen, Vector2 size)
    {
        var (x, y) = ToLens(screen, size);
        var (halfW, halfH) = HalfExtents(size);
        var rotation = Transform.Rotation;
        float near = MathF.Max(0.01f, Near);
        if (Orthographic)
        {
            var origin = Transform.Position + Vector3.Transform(new Vector3(x * halfW, y * halfH, near), rotation);
            return new CameraRay(origin, Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var local = new Vector3(x * halfW, y * halfH, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new CameraRay(Transform.Position + Vector3.Transform(local * near, rotation), direction);
    }

    /// <summary>
    /// Where <paramref name="world"/> appears: x and y in pixels, z its distance in front of the camera along the
    /// view (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PixelSize);

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 size)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var (halfW, halfH) = HalfExtents(size);
        float x, y;
        if (Orthographic)
        {
            x = local.X / halfW;
            y = local.Y / halfH;
        }
        else
        {
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            x = local.X / (z * halfW);
            y = local.Y / (z * halfH);
        }
        return new Vector3((x + Shift.X + 1f) * 0.5f * size.X, (y + Shift.Y + 1f) * 0.5f * size.Y, local.Z);
    }

    /// <summary>
    /// The world point at <paramref name="screen"/> (x, y in pixels) and z metres in front of the camera along the
    /// view: the inverse of <see cref="WorldToScreenPoint(Vector3)"/>.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, PixelSize);

    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 size)
    {
        var (x, y) = ToLens(new Vector2(screen.X, screen.Y), size);
        var (halfW, halfH) = HalfExtents(size);
        var local = Orthographic
            ? new Vector3(x * halfW, y * halfH, screen.Z)
            : new Vector3(x * halfW * screen.Z, y * halfH * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>How far the centre line sits from the middle, in half-screens (−1..1 reach the edges).</summary>
    public Vector2 Shift => new(2f * ViewCentre.X - 1f, 2f * ViewCentre.Y - 1f);

    /// <summary>
    /// Half the view's width and height: in metres for an orthographic camera, as the tangent of the half angle
    /// otherwise (so at distance d the half height is d times it).
    /// </summary>
    public (float HalfWidth, float HalfHeight) HalfExtents(Vector2 size)
    {
        float aspect = size.Y > 0f && size.X > 0f ? size.X / size.Y : 16f / 9f;
        float halfH = Orthographic ? MathF.Max(0.001f, OrthographicSize) : MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        return (halfH * aspect, halfH);
    }

    // Screen pixels to −1..1 across the view, measured from the centre line.
    private (float X, float Y) ToLens(Vector2 screen, Vector2 size)
    {
        float w = size.X > 0f ? size.X : 1f, h = size.Y > 0f ? size.Y : 1f;
        return (screen.X / w * 2f - 1f - Shift.X, screen.Y / h * 2f - 1f - Shift.Y);
    }
}

/// <summary>A ray from a camera: where it starts and its direction (length 1).</summary>
public readonly record struct CameraRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
