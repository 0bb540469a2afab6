using Keel.Effects;
using Keel.Rendering;
using Keel.Scenes;
using Keel.Desktop.UI;
using Keel.UI;
using Raylib_cs;

namespace Keel.Desktop.Rendering;

/// <summary>
/// Simulates and draws the particle emitters (exhaust smoke, dust). Each emitter sends puffs along its forward
/// axis in a narrow cone at its start speed; a puff grows to twice its start size and fades out over its
/// lifetime. Runs on game time, so a frozen game freezes its smoke; the spread comes from a fixed-seed
/// generator, so the same run looks the same. Puffs outlive a disabled emitter until they have faded, but not a
/// destroyed one or one of another runtime: a scene loaded anew starts without the old scene's smoke.
/// Pools are sized once per emitter: nothing is allocated per frame.
/// </summary>
internal sealed class Particles
{
    private const int MaxPerEmitter = 512;
    private const float Spread = 0.25f;

    private readonly Dictionary<ParticleEmitter, Pool> _pools = new();
    private readonly List<ParticleEmitter> _empty = new();
    private uint _random = 0x2545F491u;

    public int LiveCount { get; private set; }

    /// <summary>Share of each emitter's rate that is emitted (the chosen low quality thins the smoke).</summary>
    public float Share { get; set; } = 1f;

    /// <summary>Advances every puff by <paramref name="dt"/> game seconds and emits new ones (once per frame, before drawing).</summary>
    public void Update(Runtime runtime, RenderRegistry scene, float dt)
    {
        var emitters = scene.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (!_pools.TryGetValue(e, out var pool))
            {
                int capacity = (int)Math.Clamp(e.EmissionRate * e.Lifetime * 1.25f + 4f, 4f, MaxPerEmitter);
                pool = new Pool(capacity);
                _pools[e] = pool;
            }
            pool.Active = true;
            Emit(e, pool, dt);
        }
        LiveCount = 0;
        _empty.Clear();
        foreach (var (emitter, pool) in _pools)
        {
            if (emitter.IsDestroyed || emitter.Runtime != runtime)
            {
                _empty.Add(emitter);
                continue;
            }
            pool.Step(dt);
            LiveCount += pool.Count;
            if (!pool.Active && pool.Count == 0) _empty.Add(emitter);
            pool.Active = false;
        }
        foreach (var e in _empty) _pools.Remove(e);
    }

    private void Emit(ParticleEmitter e, Pool pool, float dt)
    {
        if (e.EmissionRate <= 0f || e.Lifetime <= 0f) return;
        pool.Owed += e.EmissionRate * Share * dt;
        var t = e.Transform;
        Vector3 origin = t.Position, forward = t.Forward, right = t.Right, up = t.Up;
        while (pool.Owed >= 1f)
        {
            pool.Owed -= 1f;
            Vector3 dir = Vector3.Normalize(forward + right * (NextSigned() * Spread) + up * (NextSigned() * Spread));
            pool.Add(origin, dir * e.StartSpeed, e.Lifetime, e.StartSize, e.StartColor, e.Object.Layer);
        }
    }

    /// <summary>
    /// Draws the puffs facing the camera (inside a 3D view, after the meshes, without writing depth). A puff lies in
    /// a plane square to the view, so all of it shows at one scale: the view's <see cref="ParticleView.PixelsPerMetre"/> at a
    /// metre in front of the eye (or at any distance when not <see cref="ParticleView.Perspective"/>). From that its quad is cut to
    /// the part of the sprite that may colour pixels at the mipmap levels it is drawn with (<paramref name="covers"/>).
    /// </summary>
    public void Draw(in ParticleView view, Texture2D texture, Rectangle uv, Rectangle[] covers)
    {
        if (LiveCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var (_, pool) in _pools) pool.Draw(view, uv, covers);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private float NextSigned()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 8388608f - 1f;
    }

    private sealed class Pool(int capacity)
    {
        private readonly Vector3[] _pos = new Vector3[capacity];
        private readonly Vector3[] _vel = new Vector3[capacity];
        private readonly float[] _age = new float[capacity];
        private readonly float[] _life = new float[capacity];
        private readonly float[] _size = new float[capacity];
        private readonly Rgba[] _color = new Rgba[capacity];
        private readonly int[] _layer = new int[capacity];

        public int Count;
        public float Owed;
        public bool Active;

        public void Add(Vector3 pos, Vector3 vel, float life, float size, Rgba color, int layer)
        {
            if (Count == _pos.Length) return; // full: the oldest puffs make room as they fade
            _pos[Count] = pos; _vel[Count] = vel; _age[Count] = 0f; _life[Count] = life;
            _size[Count] = size; _color[Count] = color; _layer[Count] = layer;
            Count++;
        }

        public void Step(float dt)
        {
            for (int i = 0; i < Count; i++)
            {
                _age[i] += dt;
                if (_age[i] >= _life[i])
                {
                    Count--;
                    _pos[i] = _pos[Count]; _vel[i] = _vel[Count]; _age[i] = _age[Count]; _life[i] = _life[Count];
                    _size[i] = _size[Count]; _color[i] = _color[Count]; _layer[i] = _layer[Count];
                    i--;
                    continue;
                }
                _pos[i] += _vel[i] * dt;
                _vel[i] *= MathF.Max(0f, 1f - 0.8f * dt); // air slows the puff down
            }
        }

        public void Draw(in ParticleView view, Rectangle uv, Rectangle[] covers)
        {
            Vector3 right = Handedness.ToGl(view.Right), up = Handedness.ToGl(view.Up);
            for (int i = 0; i < Count; i++)
            {
                if ((view.CullingMask & (1 << _layer[i])) == 0) continue;
                float k = _age[i] / _life[i];
                float half = _size[i] * (1f + k) / 2f;
                float depth = view.Perspective ? MathF.Max(1e-3f, Vector3.Dot(_pos[i] - view.Eye, view.Forward)) : 1f;
                float pixels = 2f * half * view.PixelsPerMetre / depth;
                var c0 = SpriteAtlas.Cover(covers, SpriteAtlas.CellSize / MathF.Max(pixels, 1e-3f));
                if (c0.Width <= 0f || c0.Height <= 0f) continue;
                var c = Colors.ToRl(_color[i], 1f - k);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vector3 p = Handedness.ToGl(_pos[i]);
                // Cell fractions (across, down) to offsets from the centre: −1..1 across, 1..−1 down.
                float l = 2f * c0.X - 1f, r = 2f * (c0.X + c0.Width) - 1f, t = 1f - 2f * c0.Y, b = 1f - 2f * (c0.Y + c0.Height);
                float s0 = uv.X + c0.X * uv.Width, s1 = uv.X + (c0.X + c0.Width) * uv.Width;
                float t0 = uv.Y + c0.Y * uv.Height, t1 = uv.Y + (c0.Y + c0.Height) * uv.Height;
                Vector3 a = right * half, u = up * half;
                Corner(p + a * l + u * t, s0, t0);
                Corner(p + a * l + u * b, s0, t1);
                Corner(p + a * r + u * b, s1, t1);
                Corner(p + a * r + u * t, s1, t0);
            }
        }

        private static void Corner(Vector3 p, float s, float t)
        {
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }
}

/// <summary>How one view sees the puffs: its axes (core space), its eye, and the scale of a metre on screen.</summary>
internal readonly record struct ParticleView(Vector3 Right, Vector3 Up, Vector3 Forward, Vector3 Eye, int CullingMask, bool Perspective, float PixelsPerMetre);
