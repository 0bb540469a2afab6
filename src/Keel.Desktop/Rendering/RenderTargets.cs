using Raylib_cs;
using static Raylib_cs.Raylib;
using KRenderTexture = Keel.Rendering.RenderTexture;

namespace Keel.Desktop.Rendering;

/// <summary>One off-screen target per core render texture, made the first time a camera or an image needs it.</summary>
internal sealed class RenderTargets : IDisposable
{
    private readonly IdleEviction<RenderTexture2D> _targets = new(static t => UnloadRenderTexture(t));

    public int Count => _targets.Count;

    private int _divisor = 1;

    /// <summary>Targets are made at 1/divisor of their texture's size (the image showing them stretches them); a change remakes them.</summary>
    public int Divisor
    {
        get => _divisor;
        set
        {
            value = Math.Max(1, value);
            if (value == _divisor) return;
            _divisor = value;
            _targets.Clear();
        }
    }

    public RenderTexture2D Get(KRenderTexture rt)
    {
        if (_targets.TryGet(rt.Id, out var t)) return t;
        t = LoadRenderTexture(Math.Max(1, rt.Width / _divisor), Math.Max(1, rt.Height / _divisor));
        SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        _targets.Add(rt.Id, t);
        return t;
    }

    /// <summary>The target of a texture a camera has drawn into; false before any camera has.</summary>
    public bool TryGet(KRenderTexture rt, out RenderTexture2D target) => _targets.TryGet(rt.Id, out target);

    /// <summary>End of a drawn frame: targets no camera or image used for a while are unloaded.</summary>
    public void EndFrame() => _targets.EndFrame();

    /// <summary>Unloads what the scene before the one just replaced was the last to draw.</summary>
    public void SceneChanged() => _targets.SceneChanged();

    public void Dispose() => _targets.Clear();
}
