using Keel.Diagnostics;
using Keel.Desktop.Rendering;
using Keel.Scenes;
using Keel.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using KImage = Keel.UI.Image;

namespace Keel.Desktop.UI;

/// <summary>
/// Draws the runtime's widgets over the 3D view, back to front as the UI system lists them, scaled from the
/// 1280×720 reference by the window size. Screen rectangles arrive with the origin bottom-left and are flipped
/// here to the window's top-left origin. Text layouts are cached per widget, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    private const int RadialSegments = 48;
    private const float LineSpacing = 1.2f;

    private readonly FontSet _fonts;
    private readonly SpriteAtlas _atlas;
    private readonly RenderTargets _targets;
    private readonly Log _log;
    private readonly Dictionary<UiElement, TextBlock> _text = new();
    private readonly HashSet<string> _unknownSprites = new(StringComparer.Ordinal);
    private readonly List<UiElement> _stale = new();
    private Button? _hovered;
    private int _framesSinceSweep;
    private float _screenH;

    public UiPainter(Log log, RenderTargets targets, SpriteAtlas atlas, FontSet fonts)
    {
        _log = log;
        _targets = targets;
        _atlas = atlas;
        _fonts = fonts;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        var screen = new Vector2(width, height);
        _screenH = height;
        float scale = UiScale.For(screen);
        UpdateHover(runtime);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var list = runtime.Ui.DrawList();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            float alpha = e.EffectiveAlpha();
            if (alpha <= 0.002f)
            {
                // A see-through button over a picture (the level buttons) still shows that the keys chose it.
                if (e is Button { Focused: true } clear && clear.Color.A <= 0.002f && clear.Interactable && clear.GroupsAllowInteraction())
                    DrawFocusRing(ToWindow(e.ScreenRect(screen)), 12f * scale, GroupAlpha(clear), scale);
                continue;
            }
            var r = e.ScreenRect(screen);
            switch (e)
            {
                case Panel p: DrawPanel(p, r, alpha, scale); break;
                case Label l: DrawLabel(l, r, alpha, scale); break;
                case KImage img: DrawImage(img, r, alpha); break;
                case Button b: DrawButton(b, r, alpha, scale); break;
                case Slider s: DrawSlider(s, r, alpha); break;
            }
        }
        DrawNotice(runtime.SaveRetry.Notice, width, height, scale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // A new scene leaves the old one's widgets destroyed: let them go now, not up to 300 frames later with
        // the whole old scene hanging on them.
        if (runtime.Scenes.LoadCount != _drawnLoad || runtime != _drawnRuntime)
        {
            _drawnLoad = runtime.Scenes.LoadCount;
            _drawnRuntime = runtime;
            _framesSinceSweep = int.MaxValue - 1;
            MakeBlocks(runtime);
        }
        SweepDestroyed();
    }

    private int _drawnLoad;
    private Runtime? _drawnRuntime;

    private readonly TextBlock _notice = new();

    /// <summary>A persistent line along the bottom edge, over every scene, while the engine has something the player must know.</summary>
    private void DrawNotice(string? text, int width, int height, float scale)
    {
        if (text == null) return;
        float size = MathF.Max(14f, 18f * scale), pad = size * 0.5f;
        _notice.Update(text, 0, _fonts.RegularFace, size, float.PositiveInfinity, width - 4 * pad);
        float w = _notice.LineWidth(0) + 2 * pad, h = _notice.Size + 2 * pad;
        var rect = new Rectangle(pad, height - h - pad, MathF.Min(w, width - 2 * pad), h);
        DrawRectangleRec(rect, new Color(120, 20, 20, 230));
        DrawBlock(_notice, rect, TextAlign.Center, Color.White);
    }

    /// <summary>The button under the pointer shows hover; only buttons that would take a click.</summary>
    private void UpdateHover(Runtime runtime)
    {
        Button? now = null;
        var hit = runtime.Ui.HitTest(runtime.Input.PointerPosition);
        if (hit != null)
        {
            for (var t = hit.Transform; t != null; t = t.Parent)
            {
                var b = t.Object.GetComponent<Button>();
                if (b != null && b.IsActiveAndEnabled) { now = b; break; }
                if (t.Object.GetComponent<Canvas>() != null) break;
            }
        }
        if (now == _hovered) return;
        if (_hovered.IsAlive()) _hovered.IsHovered = false;
        if (now != null) now.IsHovered = true;
        _hovered = now;
    }

    private Rectangle ToWindow(ScreenRect r) => new(r.X, _screenH - r.YMax, r.Width, r.Height);

    private void DrawPanel(Panel p, ScreenRect r, float alpha, float scale) =>
        FillRounded(ToWindow(r), p.CornerRadius * scale, Colors.ToRl(p.Color.WithAlpha(1f), alpha));

    private static void FillRounded(Rectangle rect, float radius, Color c)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f) DrawRectangleRec(rect, c);
        else DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / shorter), 8, c);
    }

    private void DrawLabel(Label l, ScreenRect r, float alpha, float scale)
    {
        if (l.Text.Length == 0) return;
        var face = l.Bold ? _fonts.BoldFace : _fonts.RegularFace;
        var block = Block(l);
        float size = MathF.Max(1f, l.FontSize * scale);
        // A single-line label too wide for its rectangle is drawn smaller rather than spilling over its neighbours.
        block.Update(l.Text, l.TextVersion, face, size, l.Wrap ? r.Width : float.PositiveInfinity, l.Wrap ? float.PositiveInfinity : r.Width);
        DrawBlock(block, ToWindow(r), l.Align, Colors.ToRl(l.Color.WithAlpha(1f), alpha));
    }

    private void DrawBlock(TextBlock block, Rectangle rect, TextAlign align, Color color)
    {
        var face = block.Face!;
        float size = block.Size;
        float lineHeight = size * LineSpacing;
        float blockHeight = size + (block.LineCount - 1) * lineHeight;
        float top = rect.Y + (rect.Height - blockHeight) / 2f;
        fixed (byte* bytes = block.Bytes)
        {
            for (int i = 0; i < block.LineCount; i++)
            {
                float w = block.LineWidth(i);
                float x = align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.X + rect.Width - w,
                    _ => rect.X + (rect.Width - w) / 2f,
                };
                DrawTextEx(face.Font, (sbyte*)bytes + block.LineStart(i), new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), size, face.Spacing(size), color);
            }
        }
    }

    private readonly List<UiElement> _widgets = new();

    // The text of the scene's hidden widgets (a street sign, a panel shown later) gets its cache now, with the
    // scene, rather than in the frame that first shows it.
    private void MakeBlocks(Runtime runtime)
    {
        _widgets.Clear();
        runtime.Ui.AllWidgets(_widgets);
        foreach (var e in _widgets)
            if (e is Label or Button && !e.IsDestroyed) Block(e);
        _widgets.Clear();
    }

    private TextBlock Block(UiElement e)
    {
        if (!_text.TryGetValue(e, out var block))
        {
            block = new TextBlock();
            _text[e] = block;
        }
        return block;
    }

    private static readonly Rectangle WholeCell = new(0, 0, 1, 1);

    private void DrawImage(KImage img, ScreenRect r, float alpha)
    {
        var color = Colors.ToRl(img.Color.WithAlpha(1f), alpha);
        uint texture = Rlgl.GetTextureIdDefault();
        var uv = WholeCell;
        var cover = WholeCell;
        if (img.Texture != null)
        {
            if (_targets.TryGet(img.Texture, out var target))
            {
                texture = target.Texture.Id;
                uv = new Rectangle(0, 1, 1, -1); // render targets are stored bottom row first
            }
        }
        else if (img.ActiveSprite is { } sprite)
        {
            float texelsPerPixel = SpriteAtlas.CellSize / MathF.Max(1f, MathF.Min(r.Width, r.Height));
            if (_atlas.TryGet(sprite, texelsPerPixel, out uv, out var opaque))
            {
                texture = _atlas.Texture.Id;
                // A part-filled dial sweeps from the middle: it keeps the whole cell.
                if (img.Fill != FillMethod.Radial) cover = opaque;
            }
            else
            {
                uv = WholeCell;
                if (_unknownSprites.Add(sprite)) _log.Warning($"Sprite '{sprite}' is unknown; image '{img.Object.Name}' draws as a plain rectangle");
            }
        }
        // Plain rectangles draw from the atlas's white once it is there, in the same batch as the sprites and panels.
        if (texture == Rlgl.GetTextureIdDefault() && _atlas.Uploaded)
        {
            texture = _atlas.Texture.Id;
            uv = _atlas.SolidUv;
        }
        Quad(r, uv, cover, texture, color, img.Angle, img.Fill, img.FillAmount);
    }

    /// <summary>
    /// A textured rectangle turned about its centre by <paramref name="angle"/> degrees counter-clockwise,
    /// drawn up to <paramref name="fill"/>: from the left (horizontal), from the bottom (vertical) or clockwise
    /// from twelve o'clock (radial). Only its part <paramref name="cover"/> (0..1 across and down) is drawn, the
    /// rest being clear; a radial fill draws the whole.
    /// </summary>
    private void Quad(ScreenRect r, Rectangle uv, Rectangle cover, uint texture, Color color, float angle, FillMethod method, float fill)
    {
        if (fill <= 0f || r.Width <= 0 || r.Height <= 0) return;
        var f = new QuadFrame(r, uv, angle, _screenH);
        float hw = r.Width / 2f, hh = r.Height / 2f;
        bool radial = method == FillMethod.Radial && fill < 1f;
        float x0 = -hw + r.Width * cover.X, x1 = -hw + r.Width * (cover.X + cover.Width);
        float y0 = hh - r.Height * (cover.Y + cover.Height), y1 = hh - r.Height * cover.Y;
        if (method == FillMethod.Horizontal) x1 = MathF.Min(x1, -hw + r.Width * fill);
        if (method == FillMethod.Vertical) y1 = MathF.Min(y1, -hh + r.Height * fill);
        if (!radial && (x1 <= x0 || y1 <= y0)) return;
        // Texture first, then quads only: the batch keeps a texture across quads, not across a change of mode.
        // A radial fill is a fan of triangles, each sent as a quad with its last corner doubled.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (radial)
        {
            float total = fill * MathF.Tau;
            int steps = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
            Vector2 prev = f.Edge(0f);
            for (int s = 1; s <= steps; s++)
            {
                Vector2 next = f.Edge(total * s / steps);
                f.Emit(Vector2.Zero);
                f.Emit(prev);
                f.Emit(next);
                f.Emit(next);
                prev = next;
            }
        }
        else
        {
            f.Emit(new Vector2(x0, y1));
            f.Emit(new Vector2(x0, y0));
            f.Emit(new Vector2(x1, y0));
            f.Emit(new Vector2(x1, y1));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawButton(Button b, ScreenRect r, float alpha, float scale)
    {
        bool live = b.Interactable && b.GroupsAllowInteraction();
        var baseColor = b.Color.WithAlpha(1f);
        bool hasGraphic = b.Object.GetComponent<Panel>() != null || b.Object.GetComponent<KImage>() != null;
        var rect = ToWindow(r);
        float radius = MathF.Min(12f * scale, rect.Height / 2f);
        if (!hasGraphic)
        {
            Rgba body = !live ? Mix(baseColor, new Rgba(0.5f, 0.5f, 0.5f), 0.6f)
                : b.IsPressed ? Scale(baseColor, 0.72f)
                : b.IsHovered ? Mix(baseColor, Rgba.White, 0.18f)
                : baseColor;
            FillRounded(rect, radius, Colors.ToRl(body, live ? alpha : alpha * 0.6f));
        }
        else
        {
            // The object's own panel or image is the button's face; shade it for the state.
            if (!live) FillRounded(rect, 0f, new Color((byte)90, (byte)90, (byte)90, (byte)(140 * alpha)));
            else if (b.IsPressed) FillRounded(rect, 0f, new Color((byte)0, (byte)0, (byte)0, (byte)(80 * alpha)));
            else if (b.IsHovered) FillRounded(rect, 0f, new Color((byte)255, (byte)255, (byte)255, (byte)(40 * alpha)));
        }
        if (b.Focused && live) DrawFocusRing(rect, radius, alpha, scale);
        if (string.IsNullOrEmpty(b.Caption)) return;
        var block = Block(b);
        float size = MathF.Min(rect.Height * 0.45f, 30f * scale);
        block.Update(b.Caption, 0, _fonts.BoldFace, MathF.Max(1f, size), float.PositiveInfinity, rect.Width - 2f * MathF.Min(radius, rect.Width / 8f) - 8f);
        float lum = 0.3f * baseColor.R + 0.59f * baseColor.G + 0.11f * baseColor.B;
        var text = lum > 0.62f && !hasGraphic ? new Rgba(0.1f, 0.1f, 0.12f) : Rgba.White;
        DrawBlock(block, rect, TextAlign.Center, Colors.ToRl(text, live ? alpha : alpha * 0.55f));
    }

    /// <summary>The ring round the button the keyboard or gamepad chose.</summary>
    private static void DrawFocusRing(Rectangle rect, float radius, float alpha, float scale)
    {
        float ring = MathF.Max(2f, 3f * scale);
        var outer = new Rectangle(rect.X - ring, rect.Y - ring, rect.Width + 2f * ring, rect.Height + 2f * ring);
        float shorter = MathF.Min(outer.Width, outer.Height);
        if (shorter <= 0f) return;
        radius = MathF.Min(radius, rect.Height / 2f);
        DrawRectangleRoundedLinesEx(outer, MathF.Min(1f, 2f * (radius + ring) / shorter), 8, ring, new Color((byte)255, (byte)210, (byte)60, (byte)(255 * alpha)));
    }

    private static float GroupAlpha(UiElement e)
    {
        float a = 1f;
        for (var t = e.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.Alpha;
        return a;
    }

    private void DrawSlider(Slider s, ScreenRect r, float alpha)
    {
        var rect = ToWindow(r);
        float trackH = MathF.Max(4f, rect.Height * 0.3f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - trackH) / 2f, rect.Width, trackH);
        FillRounded(track, trackH / 2f, new Color((byte)40, (byte)44, (byte)52, (byte)(200 * alpha)));
        var fill = track with { Width = track.Width * s.Normalized };
        FillRounded(fill, trackH / 2f, Colors.ToRl(s.Color.WithAlpha(1f), alpha));
        float knobR = rect.Height * 0.45f;
        var knob = new Vector2(track.X + track.Width * s.Normalized, rect.Y + rect.Height / 2f);
        DrawCircleV(knob, knobR, new Color((byte)250, (byte)250, (byte)250, (byte)(255 * alpha)));
        DrawCircleLinesV(knob, knobR, new Color((byte)60, (byte)60, (byte)70, (byte)(200 * alpha)));
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);
    private static Rgba Scale(Rgba a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    /// <summary>Drops the cached text of destroyed widgets now and then.</summary>
    private void SweepDestroyed()
    {
        if (++_framesSinceSweep < 300) return;
        _framesSinceSweep = 0;
        _stale.Clear();
        // The dictionary's own enumerator: its key collection would be an allocation the first time.
        foreach (var (key, _) in _text)
            if (key.IsDestroyed) _stale.Add(key);
        foreach (var key in _stale) _text.Remove(key);
    }

    public void Dispose() => _fonts.Dispose();

    /// <summary>Maps points of a widget (centred, y up, in pixels) to the window and to texture coordinates.</summary>
    private readonly struct QuadFrame
    {
        private readonly float _cx, _cy, _w, _h, _cos, _sin;
        private readonly Rectangle _uv;

        public QuadFrame(ScreenRect r, Rectangle uv, float angleDegrees, float screenH)
        {
            _cx = r.X + r.Width / 2f;
            _cy = screenH - (r.Y + r.Height / 2f);
            _w = r.Width;
            _h = r.Height;
            _uv = uv;
            float a = angleDegrees * MathF.PI / 180f;
            _cos = MathF.Cos(a);
            _sin = MathF.Sin(a);
        }

        /// <summary>The point of the rectangle's outline in the direction <paramref name="clockwiseFromTop"/> radians.</summary>
        public Vector2 Edge(float clockwiseFromTop)
        {
            float dx = MathF.Sin(clockwiseFromTop) * _w / 2f, dy = MathF.Cos(clockwiseFromTop) * _h / 2f;
            // Stretch the ellipse point out to the rectangle so the sweep covers the corners.
            float k = 1f / MathF.Max(MathF.Abs(dx) / (_w / 2f), MathF.Abs(dy) / (_h / 2f));
            return new Vector2(dx * k, dy * k);
        }

        public void Emit(Vector2 local)
        {
            Rlgl.TexCoord2f(_uv.X + (local.X / _w + 0.5f) * _uv.Width, _uv.Y + (0.5f - local.Y / _h) * _uv.Height);
            float x = local.X * _cos - local.Y * _sin, y = local.X * _sin + local.Y * _cos;
            Rlgl.Vertex2f(_cx + x, _cy - y);
        }
    }
}
