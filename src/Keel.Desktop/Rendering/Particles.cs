using Keel.Effects;
using Keel.Rendering;
using Keel.Scenes;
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

    /// <summary>Draws the puffs facing the camera (inside a 3D view, after the meshes, without writing depth).</summary>
    public void Draw(Vector3 camRight, Vector3 camUp, int cullingMask, Texture2D texture, Rectangle uv)
    {
        if (LiveCount == 0) return;
        Vector3 r = Handedness.ToGl(camRight), u = Handedness.ToGl(camUp);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var (_, pool) in _pools) pool.Draw(r, u, cullingMask, uv);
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

        public void Draw(Vector3 right, Vector3 up, int cullingMask, Rectangle uv)
        {
            for (int i = 0; i < Count; i++)
            {
                if ((cullingMask & (1 << _layer[i])) == 0) continue;
                float k = _age[i] / _life[i];
                float half = _size[i] * (1f + k) / 2f;
                var c = Colors.ToRl(_color[i], 1f - k);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vector3 p = Handedness.ToGl(_pos[i]);
                Vector3 a = right * half, b = up * half;
                Corner(p - a + b, uv.X, uv.Y);
                Corner(p - a - b, uv.X, uv.Y + uv.Height);
                Corner(p + a - b, uv.X + uv.Width, uv.Y + uv.Height);
                Corner(p + a + b, uv.X + uv.Width, uv.Y);
            }
        }

        private static void Corner(Vector3 p, float s, float t)
        {
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }
}
