using Keel.Desktop.UI;
using Keel.Rendering;
using Keel.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using KCamera = Keel.Rendering.SceneCamera;
using Rl = Raylib_cs;

namespace Keel.Desktop.Rendering;

/// <summary>
/// Draws the scene as one camera sees it into the current target (window or render texture): the sky, then
/// every active mesh renderer on the camera's layers, lit by the sun and faded into the fog. Opaque meshes
/// first, see-through ones after them without writing depth, then the particles, and last the overlays: in front
/// of everything except what hides overlays. The lighting shader is built at the first view drawn: a window's
/// first frames (the splash, menus) draw no scene, and compiling it costs a software renderer tens of milliseconds.
/// </summary>
internal sealed unsafe class SceneView(MeshCache meshes, Func<LitShader> makeShader, Material material, Particles particles, SpriteAtlas atlas) : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    private readonly MeshCache _meshes = meshes;
    private LitShader? _shader;
    private Material _material = material;
    private readonly Particles _particles = particles;
    private readonly SpriteAtlas _atlas = atlas;

    /// <summary>Meshes drawn by the last call (after culling), for tests and the benchmark.</summary>
    public int DrawnLastView { get; private set; }

    /// <summary>False when the lighting shader failed and meshes are drawn flat with baked shading (builds it if not yet).</summary>
    public bool Lit => Shading.IsLit;

    // Before any mesh is uploaded: whether meshes carry baked shading depends on the shader's fate.
    private LitShader Shading
    {
        get
        {
            if (_shader != null) return _shader;
            _shader = makeShader();
            _meshes.BakeShading = !_shader.IsLit;
            if (_shader.IsLit) _material.Shader = _shader.Shader;
            return _shader;
        }
    }

    /// <summary>
    /// Draws the scene as <paramref name="camera"/> sees it into a view of <paramref name="width"/> × <paramref name="height"/>
    /// pixels. With <paramref name="skipSubPixel"/> (views drawn into textures: the minimap) a mesh whose bounds are
    /// less than a pixel across, which could colour one pixel at most, is not drawn: a software renderer pays for each
    /// draw about as much as for a small building, and from above the truck's dials and trims are such meshes.
    /// </summary>
    public void Draw(KCamera camera, RenderRegistry scene, int width, int height, float blend, bool skipSubPixel = false)
    {
        if (width <= 0 || height <= 0) return;
        var shading = Shading;
        var atmosphere = scene.Atmosphere;
        DrawPose.Get(camera.Transform, blend, out var camPos, out var camRot);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, camRot);
        Vector3 up = Vector3.Transform(Vector3.UnitY, camRot);
        float aspect = (float)width / height;
        float near = MathF.Max(0.01f, camera.Near);
        float far = MathF.Max(near + 0.01f, camera.Far);

        if (atmosphere != null && !camera.Orthographic) DrawSky(atmosphere, forward, camera.FieldOfView, width, height);
        else ClearBackground(Colors.ToRl(camera.Background));

        Begin3D(camera, aspect, near, far, camPos, forward, up);
        var lighting = MakeLighting(scene, atmosphere, camera, camPos);
        lighting.FogStart *= FogScale;
        lighting.FogEnd *= FogScale;
        shading.Apply(lighting);
        _viewLights = GatherLocalLights(scene, camera, camPos);
        _appliedLights = -1;

        // Beyond the fog's end a mesh is all fog colour, against a horizon of nearly that colour: it is not drawn.
        float reach = lighting.FogEnd < far ? MathF.Max(near + 0.01f, lighting.FogEnd) : far;
        var view = new ViewVolume(camPos, forward, up, camera, aspect, near, reach, height, skipSubPixel);
        DrawnLastView = 0;
        var renderers = scene.Renderers;
        var overlays = ScreenArea.None;
        for (int pass = 0; pass < 2; pass++)
        {
            bool transparentPass = pass == 1;
            if (transparentPass) Rlgl.DisableDepthMask();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!Seen(r, camera)) continue;
                if (r.Overlay)
                {
                    // The rest redraws only for an overlay in view, and only where it may show.
                    if (pass == 0 && InView(r, blend, view, out _, out _, out _, out _, out var c, out float radius))
                        overlays = overlays.Union(view.Area(c, radius));
                    continue;
                }
                if ((r.Color.A < 0.999f) != transparentPass) continue;
                DrawRenderer(r, blend, view);
            }
            if (transparentPass) Rlgl.EnableDepthMask();
        }
        if (_particles.LiveCount > 0 && _atlas.TryGet(SpriteNames.Circle, out var puff))
        {
            var seen = new ParticleView(Vector3.Cross(up, forward), up, forward, camPos, camera.CullingMask, !camera.Orthographic, view.PixelsPerUnit);
            _particles.Draw(seen, _atlas.Texture, puff, _atlas.CoversOf(SpriteNames.Circle));
        }
        if (!overlays.IsEmpty) DrawOverlays(renderers, camera, blend, view, overlays, width, height);
        End3D();
    }

    private static bool Seen(MeshRenderer r, KCamera camera) =>
        r.Mesh != null && (camera.CullingMask & (1 << r.Object.Layer)) != 0;

    /// <summary>
    /// The overlays in front of the scene: the depth drawn so far is forgotten (colour kept), the renderers that hide
    /// overlays put theirs back, and the overlays are drawn against only that. All of it happens only inside
    /// <paramref name="area"/>, the part of the view the overlays may cover: nothing outside it changes colour, and
    /// a software renderer otherwise clears and redraws depth over the whole view for a small arrow.
    /// </summary>
    private void DrawOverlays(IReadOnlyList<MeshRenderer> renderers, KCamera camera, float blend, in ViewVolume view,
        ScreenArea area, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var (x, y, w, h) = area.Pixels(width, height);
        if (w <= 0 || h <= 0) return;
        bool whole = w == width && h == height;
        if (!whole) BeginScissorMode(x, y, w, h);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers(); // with colour writes off this clears the depth only
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.HidesOverlays && !r.Overlay && r.Color.A >= 0.999f && Seen(r, camera)) DrawRenderer(r, blend, view, area);
        }
        Rlgl.ColorMask(true, true, true, true);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Overlay && Seen(r, camera)) DrawRenderer(r, blend, view);
        }
        if (!whole) EndScissorMode();
    }

    /// <summary>Draws a renderer in view (and, given <paramref name="within"/>, whose bounds reach into that area).</summary>
    private void DrawRenderer(MeshRenderer r, float blend, in ViewVolume view, ScreenArea? within = null)
    {
        if (!InView(r, blend, view, out var gpu, out var pos, out var rot, out var scale, out var worldCenter, out float radius)) return;
        if (within is { } area && !area.Overlaps(view.Area(worldCenter, radius))) return;
        if (view.UnderAPixel(worldCenter, radius)) return;
        UseLightsReaching(worldCenter, radius);

        Matrix4x4 model = Handedness.ModelMatrix(pos, rot, scale);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRl(r.Color);
        _shader!.SetUnlit(r.Unlit);
        // A negative scale mirrors the mesh and so turns its faces inside out.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        if (mirrored) Rlgl.SetCullFace(CullFront);
        foreach (var part in gpu.Parts) DrawMesh(part, _material, model);
        if (mirrored) Rlgl.SetCullFace(CullBack);
        DrawnLastView++;
    }

    /// <summary>Whether the renderer's mesh may show in the view (a bounding-sphere test), with its pose for drawing.</summary>
    private bool InView(MeshRenderer r, float blend, in ViewVolume view, out GpuMesh gpu, out Vector3 pos, out Quaternion rot,
        out Vector3 scale, out Vector3 worldCenter, out float radius)
    {
        gpu = _meshes.Get(r.Mesh!);
        DrawPose.Get(r.Transform, blend, out pos, out rot);
        scale = r.Transform.LossyScale;
        worldCenter = pos + Vector3.Transform(gpu.Center * scale, rot);
        float maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        radius = gpu.Radius * maxScale;
        if (gpu.Parts.Length == 0) return false;
        return view.MayContain(worldCenter, radius);
    }

    private readonly Light?[] _nearest = new Light?[LocalLights.Max];

    // The lamps of the current view, where they stand in the scene, and which of them the shader has now (bits).
    private LocalLights _viewLights;
    private readonly Vector3[] _lightAt = new Vector3[LocalLights.Max];
    private int _appliedLights;

    /// <summary>
    /// Gives the shader only the lamps whose reach touches the mesh's bounds: the rest add nothing to it, and a
    /// software renderer pays for every lamp at every pixel, lit or not.
    /// </summary>
    private void UseLightsReaching(Vector3 center, float radius)
    {
        int mask = 0;
        for (int i = 0; i < _viewLights.Count; i++)
        {
            float reach = radius + _viewLights.Range[i];
            if (Vector3.DistanceSquared(center, _lightAt[i]) < reach * reach) mask |= 1 << i;
        }
        if (mask == _appliedLights) return;
        _appliedLights = mask;
        var chosen = new LocalLights();
        int n = 0;
        for (int i = 0; i < _viewLights.Count; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            for (int k = 0; k < 3; k++)
            {
                chosen.Position[n * 3 + k] = _viewLights.Position[i * 3 + k];
                chosen.Color[n * 3 + k] = _viewLights.Color[i * 3 + k];
                chosen.Direction[n * 3 + k] = _viewLights.Direction[i * 3 + k];
            }
            chosen.Range[n] = _viewLights.Range[i];
            chosen.SpotCos[n] = _viewLights.SpotCos[i];
            n++;
        }
        chosen.Count = n;
        _shader!.ApplyLocal(ref chosen);
    }

    /// <summary>How bright a lamp's intensity is on a surface right under it: intensity 6 is about the noon sun.</summary>
    private const float LocalIntensityScale = 0.15f;

    /// <summary>The lamps that reach nearest to the eye; a map camera high above sees by the sun only.</summary>
    private unsafe LocalLights GatherLocalLights(RenderRegistry scene, KCamera camera, Vector3 camPos)
    {
        var result = new LocalLights();
        if (camera.Orthographic) return result;
        int n = scene.NearestLocalLights(camPos, _nearest);
        for (int i = 0; i < n; i++)
        {
            var l = _nearest[i]!;
            _lightAt[i] = l.Transform.Position;
            Vector3 p = Handedness.ToGl(_lightAt[i]);
            Vector3 c = Colors.Rgb(l.Color) * (l.Intensity * LocalIntensityScale);
            Vector3 d = Handedness.ToGl(l.Transform.Forward);
            result.Position[i * 3] = p.X; result.Position[i * 3 + 1] = p.Y; result.Position[i * 3 + 2] = p.Z;
            result.Color[i * 3] = c.X; result.Color[i * 3 + 1] = c.Y; result.Color[i * 3 + 2] = c.Z;
            result.Direction[i * 3] = d.X; result.Direction[i * 3 + 1] = d.Y; result.Direction[i * 3 + 2] = d.Z;
            result.Range[i] = l.Range;
            result.SpotCos[i] = l.Kind == LightKind.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f) : -2f;
            _nearest[i] = null;
        }
        result.Count = n;
        return result;
    }

    /// <summary>Share of the fog's distances used (the chosen low quality brings the fog nearer).</summary>
    public float FogScale { get; set; } = 1f;

    internal static Lighting MakeLighting(RenderRegistry scene, Atmosphere? atmosphere, KCamera camera, Vector3 camPos)
    {
        var sun = scene.Sun;
        Vector3 sunDir = sun != null ? sun.Transform.Forward : DefaultSunDirection;
        Vector3 sunColor = sun != null ? Colors.Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.One;
        float ambient = atmosphere?.Ambient ?? 0.35f;
        Vector3 sky = atmosphere != null ? Colors.Rgb(atmosphere.SkyHorizon) : new Vector3(0.75f, 0.85f, 0.95f);
        Vector3 fog = Colors.Rgb(atmosphere?.FogColor ?? camera.Background);
        // Fog is distance from the eye: a map camera high above the ground would see only fog.
        bool fogged = atmosphere != null && !camera.Orthographic;
        return new Lighting
        {
            SunDirection = Handedness.ToGl(Vector3.Normalize(sunDir)),
            SunColor = sunColor * (1f - ambient * 0.6f),
            // Sky light from above, a dimmer bounce from the ground: faces away from the sun keep their colour.
            SkyAmbient = sky * ambient * 1.8f,
            GroundAmbient = new Vector3(0.6f, 0.56f, 0.5f) * ambient * 1.3f,
            FogColor = fog,
            // Without fog, push it beyond any view.
            FogStart = fogged ? atmosphere!.FogStart : 1e8f,
            FogEnd = fogged ? atmosphere!.FogEnd : 2e8f,
            ViewPosition = Handedness.ToGl(camPos),
        };
    }

    /// <summary>A gradient from the horizon colour up to the top colour, placed where the horizon falls on screen.</summary>
    private static void DrawSky(Atmosphere a, Vector3 forward, float fovDegrees, int width, int height)
    {
        ClearBackground(Colors.ToRl(a.FogColor));
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)); // positive when looking down
        float halfFov = Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f;
        float focal = height / 2f / MathF.Tan(halfFov);
        const float limit = 1.5f;
        float horizonY = height / 2f - MathF.Tan(Math.Clamp(pitch, -limit, limit)) * focal;
        float topElevation = 50f * MathF.PI / 180f;
        float topY = height / 2f - MathF.Tan(Math.Clamp(pitch + topElevation, -limit, limit)) * focal;
        if (pitch + topElevation >= limit) topY = -height * 4f;
        var top = Colors.ToRl(a.SkyTop);
        var horizon = Colors.ToRl(a.SkyHorizon);
        int hy = (int)MathF.Min(height, horizonY);
        int ty = (int)MathF.Max(-height * 4f, topY);
        if (ty > 0) DrawRectangle(0, 0, width, ty, top);
        if (hy > ty) DrawRectangleGradientV(0, ty, width, hy - ty, top, horizon);
    }

    private static void Begin3D(KCamera camera, float aspect, float near, float far, Vector3 pos, Vector3 forward, Vector3 up)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // A view centre off the middle shifts the window of the projection: the centre line lands there.
        Vector2 shift = camera.Shift;
        if (camera.Orthographic)
        {
            double h = MathF.Max(0.001f, camera.OrthographicSize);
            double w = h * aspect;
            Rlgl.Ortho(-w * (1 + shift.X), w * (1 - shift.X), -h * (1 + shift.Y), h * (1 - shift.Y), near, far);
        }
        else
        {
            double top = near * Math.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * Math.PI / 360.0);
            double right = top * aspect;
            Rlgl.Frustum(-right * (1 + shift.X), right * (1 - shift.X), -top * (1 + shift.Y), top * (1 - shift.Y), near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Vector3 eye = Handedness.ToGl(pos);
        Matrix4x4 view = Raymath.MatrixLookAt(eye, eye + Handedness.ToGl(forward), Handedness.ToGl(up));
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    private static void End3D() => EndMode3D();

    /// <summary>A conservative test of a bounding sphere against the camera's view (core space).</summary>
    internal readonly struct ViewVolume
    {
        private readonly Vector3 _pos, _forward, _right, _up;
        private readonly bool _ortho;
        private readonly float _halfW, _halfH, _near, _far, _tanX, _tanY, _secX, _secY;
        // The projection itself: half-extents at distance 1 (or of the box, orthographic) and the centre's shift.
        private readonly float _projX, _projY;
        private readonly Vector2 _shift;
        private readonly bool _skipSubPixel;

        /// <param name="height">The view's height in pixels.</param>
        /// <param name="skipSubPixel">Whether meshes less than a pixel across are left out (<see cref="UnderAPixel"/>).</param>
        public ViewVolume(Vector3 pos, Vector3 forward, Vector3 up, KCamera c, float aspect, float near, float far, int height, bool skipSubPixel = false)
        {
            _pos = pos;
            _forward = forward;
            _up = up;
            _right = Vector3.Cross(up, forward);
            _ortho = c.Orthographic;
            _near = near;
            _far = far;
            // A shifted view reaches further to one side: widen both sides by the shift (conservative).
            float sx = 1f + MathF.Abs(c.Shift.X), sy = 1f + MathF.Abs(c.Shift.Y);
            _halfH = c.OrthographicSize * sy;
            _halfW = c.OrthographicSize * aspect * sx;
            float tan = MathF.Tan(Math.Clamp(c.FieldOfView, 1f, 179f) * MathF.PI / 360f);
            _tanY = tan * sy;
            _tanX = tan * aspect * sx;
            _secX = MathF.Sqrt(1f + _tanX * _tanX);
            _secY = MathF.Sqrt(1f + _tanY * _tanY);
            _projX = _ortho ? c.OrthographicSize * aspect : tan * aspect;
            _projY = _ortho ? c.OrthographicSize : tan;
            _shift = c.Shift;
            PixelsPerUnit = height / (2f * MathF.Max(1e-6f, _projY));
            _skipSubPixel = skipSubPixel;
        }

        /// <summary>Pixels a unit covers at distance 1 (perspective) or anywhere (orthographic).</summary>
        public float PixelsPerUnit { get; }

        /// <summary>Whether a bounding sphere is less than a pixel across in the view (never when sizes are not checked).</summary>
        public bool UnderAPixel(Vector3 center, float radius)
        {
            if (!_skipSubPixel) return false;
            float scale = PixelsPerUnit;
            if (!_ortho)
            {
                float z = Vector3.Dot(center - _pos, _forward) - radius;
                if (z <= _near) return false;
                scale /= z;
            }
            return 2f * radius * scale < 1f;
        }

        /// <summary>
        /// A rectangle of the view (−1..1 across, up positive) holding everything of the sphere that shows; the whole
        /// view when the sphere reaches the eye's plane.
        /// </summary>
        public ScreenArea Area(Vector3 center, float radius)
        {
            Vector3 d = center - _pos;
            float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up), z = Vector3.Dot(d, _forward);
            if (_ortho)
                return new ScreenArea((x - radius) / _projX + _shift.X, (y - radius) / _projY + _shift.Y,
                    (x + radius) / _projX + _shift.X, (y + radius) / _projY + _shift.Y);
            float nearest = z - radius, farthest = z + radius;
            if (nearest <= _near * 0.5f || _projX <= 0f || _projY <= 0f) return ScreenArea.All;
            // Over the box round the sphere, x / z is largest and smallest at its corners.
            float x0 = MathF.Min((x - radius) / nearest, (x - radius) / farthest), x1 = MathF.Max((x + radius) / nearest, (x + radius) / farthest);
            float y0 = MathF.Min((y - radius) / nearest, (y - radius) / farthest), y1 = MathF.Max((y + radius) / nearest, (y + radius) / farthest);
            return new ScreenArea(x0 / _projX + _shift.X, y0 / _projY + _shift.Y, x1 / _projX + _shift.X, y1 / _projY + _shift.Y);
        }

        public bool MayContain(Vector3 center, float radius)
        {
            Vector3 d = center - _pos;
            float z = Vector3.Dot(d, _forward);
            if (z + radius < _near || z - radius > _far) return false;
            float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
            if (_ortho) return x <= _halfW + radius && y <= _halfH + radius;
            return x <= z * _tanX + radius * _secX && y <= z * _tanY + radius * _secY;
        }
    }

    public void Dispose() => _shader?.Dispose();
}

/// <summary>A rectangle of a view in device coordinates (−1..1, y up), clipped to the view when turned into pixels.</summary>
internal readonly record struct ScreenArea(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly ScreenArea None = new(1f, 1f, -1f, -1f);
    public static readonly ScreenArea All = new(-1f, -1f, 1f, 1f);

    public bool IsEmpty => MaxX <= MinX || MaxY <= MinY || MaxX <= -1f || MinX >= 1f || MaxY <= -1f || MinY >= 1f;

    public ScreenArea Union(ScreenArea o) => IsEmpty ? o : o.IsEmpty ? this
        : new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public bool Overlaps(ScreenArea o) => !IsEmpty && !o.IsEmpty && MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

    /// <summary>Whole pixels of a <paramref name="width"/> × <paramref name="height"/> view covering the area (top-left origin), a pixel wider each side.</summary>
    public (int X, int Y, int Width, int Height) Pixels(int width, int height)
    {
        if (IsEmpty) return (0, 0, 0, 0);
        int x0 = Math.Clamp((int)MathF.Floor((MinX * 0.5f + 0.5f) * width) - 1, 0, width);
        int x1 = Math.Clamp((int)MathF.Ceiling((MaxX * 0.5f + 0.5f) * width) + 1, 0, width);
        int top = Math.Clamp((int)MathF.Floor((0.5f - MaxY * 0.5f) * height) - 1, 0, height);
        int bottom = Math.Clamp((int)MathF.Ceiling((0.5f - MinY * 0.5f) * height) + 1, 0, height);
        return (x0, top, x1 - x0, bottom - top);
    }
}
