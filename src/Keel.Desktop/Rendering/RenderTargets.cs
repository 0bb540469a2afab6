using Raylib_cs;
using static Raylib_cs.Raylib;
using KRenderTexture = Keel.Rendering.RenderTexture;

namespace Keel.Desktop.Rendering;

/// <summary>
/// Two off-screen targets per core render texture, made the first time a camera or an image needs it: a camera draws
/// into one while images show the other, the picture finished in an earlier frame, and the two change places at the
/// end of a frame that drew. A software renderer must finish every drawing still pending (the window's half-drawn
/// scene among them) before it can sample a texture drawn in the same frame, and the frame is then drawn in two halves;
/// a picture from an earlier frame is finished already. Images show the camera's picture a frame later for it; the
/// first picture shows at once.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private sealed class Pair(RenderTexture2D shown, RenderTexture2D drawing)
    {
        public RenderTexture2D Shown = shown, Drawing = drawing;
        public bool HasShown, DrawnThisFrame;
    }

    private readonly IdleEviction<Pair> _targets;
    private readonly List<Pair> _drawn = new();
    // Pairs whose textures were unloaded, kept for the next target: remaking the minimap smaller allocates nothing.
    private readonly Stack<Pair> _spare = new(4);

    public RenderTargets() => _targets = new IdleEviction<Pair>(Unload);

    private void Unload(Pair pair)
    {
        UnloadRenderTexture(pair.Shown);
        UnloadRenderTexture(pair.Drawing);
        (pair.HasShown, pair.DrawnThisFrame) = (false, false);
        _spare.Push(pair);
    }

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
            _drawn.Clear();
            _targets.Clear();
        }
    }

    /// <summary>The target a camera draws into this frame.</summary>
    public RenderTexture2D Get(KRenderTexture rt)
    {
        if (!_targets.TryGet(rt.Id, out var pair))
        {
            if (_spare.TryPop(out var spare)) (pair = spare).Shown = Make(rt);
            else pair = new Pair(Make(rt), default);
            pair.Drawing = Make(rt);
            _targets.Add(rt.Id, pair);
        }
        if (!pair.DrawnThisFrame)
        {
            pair.DrawnThisFrame = true;
            _drawn.Add(pair);
        }
        return pair.Drawing;
    }

    private RenderTexture2D Make(KRenderTexture rt)
    {
        var t = LoadRenderTexture(Math.Max(1, rt.Width / _divisor), Math.Max(1, rt.Height / _divisor));
        SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t;
    }

    /// <summary>The picture of a texture to show: the last one finished, or the first while it is drawn; false before any camera has drawn.</summary>
    public bool TryGet(KRenderTexture rt, out RenderTexture2D target)
    {
        if (_targets.TryGet(rt.Id, out var pair) && (pair.HasShown || pair.DrawnThisFrame))
        {
            target = pair.HasShown ? pair.Shown : pair.Drawing;
            return true;
        }
        target = default;
        return false;
    }

    /// <summary>End of a drawn frame: what was drawn becomes the shown picture; targets unused for a while are unloaded.</summary>
    public void EndFrame()
    {
        foreach (var pair in _drawn)
        {
            (pair.Shown, pair.Drawing) = (pair.Drawing, pair.Shown);
            pair.HasShown = true;
            pair.DrawnThisFrame = false;
        }
        _drawn.Clear();
        _targets.EndFrame();
    }

    /// <summary>Unloads what the scene before the one just replaced was the last to draw.</summary>
    public void SceneChanged() => _targets.SceneChanged();

    public void Dispose()
    {
        _drawn.Clear();
        _targets.Clear();
    }
}
