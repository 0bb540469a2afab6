using Keel.Effects;
using Keel.Scenes;

namespace Keel.Rendering;

/// <summary>
/// The drawable parts of a runtime that are active and enabled right now: mesh renderers, cameras, lights,
/// particle emitters and atmospheres add themselves on enable and leave on disable, so a renderer walks short
/// lists instead of the whole scene. Lists keep enable order; do not keep them across frames.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<SceneCamera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Atmosphere> _atmospheres = new();
    private readonly List<ParticleEmitter> _emitters = new();

    public static RenderRegistry Of(Runtime runtime) => runtime.Services.GetOrCreate(static () => new RenderRegistry());

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<SceneCamera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>The first active atmosphere, or null (then cameras clear to their background colour).</summary>
    public Atmosphere? Atmosphere => _atmospheres.Count > 0 ? _atmospheres[0] : null;

    /// <summary>The directional light with the highest intensity, or null.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
                if (l.Kind == LightKind.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the point and spot lights that reach nearest to <paramref name="from"/>
    /// (distance less range, so a long-reaching lamp counts before a faint one next to it); lights with no
    /// intensity are skipped. Returns how many were found. Allocates nothing.
    /// </summary>
    public int NearestLocalLights(Vector3 from, Span<Light?> into)
    {
        if (into.Length == 0) return 0;
        Span<float> keys = stackalloc float[into.Length];
        int count = 0;
        foreach (var l in _lights)
        {
            if (l.Kind == LightKind.Directional || !(l.Intensity > 0f) || !(l.Range > 0f)) continue;
            float key = Vector3.Distance(l.Transform.Position, from) - l.Range;
            if (count == into.Length && key >= keys[count - 1]) continue;
            int i = count < into.Length ? count++ : count - 1;
            while (i > 0 && keys[i - 1] > key)
            {
                keys[i] = keys[i - 1];
                into[i] = into[i - 1];
                i--;
            }
            keys[i] = key;
            into[i] = l;
        }
        return count;
    }

    /// <summary>The camera that fills the window: active, without a target texture, highest depth (first enabled wins a tie).</summary>
    public SceneCamera? MainCamera
    {
        get
        {
            SceneCamera? best = null;
            foreach (var c in _cameras)
                if (c.TargetTexture == null && (best == null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(SceneCamera c) => _cameras.Add(c);
    internal void Remove(SceneCamera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleEmitter e) => _emitters.Add(e);
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
    internal void Add(Atmosphere a) => _atmospheres.Add(a);
    internal void Remove(Atmosphere a) => _atmospheres.Remove(a);
}
