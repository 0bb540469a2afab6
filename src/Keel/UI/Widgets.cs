using Keel.Scenes;

namespace Keel.UI;

/// <summary>Root of a screen-space widget tree. Canvases draw in ascending <see cref="SortOrder"/>, over the 3D scene.</summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }

    protected override void OnEnable() => Runtime.Ui.Register(this);
    protected override void OnDisable() => Runtime.Ui.Unregister(this);
}

/// <summary>Colour in 0..1 floats (alpha included).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    public Rgba WithAlpha(float a) => this with { A = a };
}

/// <summary>Base of every drawable widget. A widget draws and takes pointer events only while its object is active in the hierarchy.</summary>
public abstract class UiElement : Behaviour
{
    private UiRect? _rect;

    public UiRect Rect => _rect ??= Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether the pointer can hit this widget (labels and decorations usually not).</summary>
    public bool RaycastTarget { get; set; } = true;

    public ScreenRect ScreenRect(Vector2 screen) => Rect.Resolve(screen);

    /// <summary>Opacity after every canvas group above it.</summary>
    public float EffectiveAlpha()
    {
        float a = Color.A;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled) a *= g.Alpha;
        }
        return a;
    }

    /// <summary>False when a canvas group above turns interaction off.</summary>
    public bool GroupsAllowInteraction()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    public bool GroupsBlockPointer()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.BlocksPointer) return false;
        }
        return true;
    }
}

/// <summary>A filled rectangle (backgrounds, boxes).</summary>
public sealed class Panel : UiElement
{
    /// <summary>Corner rounding in reference pixels.</summary>
    public float CornerRadius { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or wrapped lines) of text inside its rectangle.</summary>
public sealed class Label : UiElement
{
    private string _text = "";

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value ?? "";
            TextVersion++;
        }
    }

    /// <summary>Changes whenever the text does; lets the renderer cache what it encodes.</summary>
    public int TextVersion { get; private set; }
    public float FontSize { get; set; } = 24f;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Breaks lines at spaces to fit the width. Without it, a line too wide for the rectangle is drawn smaller.</summary>
    public bool Wrap { get; set; }

    /// <summary>Draws with the bold face (titles, figures).</summary>
    public bool Bold { get; set; }
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A picture or a plain tinted rectangle, optionally drawn only up to a fill amount (bars, gauges).</summary>
public sealed class Image : UiElement
{
    private float _fill = 1f;

    /// <summary>Name of a sprite the renderer knows (procedural icons); null draws a tinted rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public string? OverrideSprite { get; set; }

    /// <summary>Texture drawn into this image (a camera's render target, for the minimap).</summary>
    public Keel.Rendering.RenderTexture? Texture { get; set; }

    public string? ActiveSprite => OverrideSprite ?? Sprite;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public FillMethod Fill { get; set; } = FillMethod.Horizontal;

    /// <summary>Rotation of the image about its centre in degrees, counter-clockwise (needles, arrows).</summary>
    public float Angle { get; set; }
}

/// <summary>A clickable widget; a non-interactable button ignores clicks and looks dimmed.</summary>
public sealed class Button : UiElement
{
    private readonly List<Action> _handlers = new();

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    /// <summary>Chosen by the keyboard or gamepad: drawn with a ring, pressed by the menu's confirm key.</summary>
    public bool Focused { get; set; }

    /// <summary>Optional caption drawn centred (buttons without a separate label child).</summary>
    public string? Caption { get; set; }

    public void AddClick(Action handler) => _handlers.Add(handler);
    public void RemoveAllClicks() => _handlers.Clear();

    /// <summary>Raised after the click handlers (click sounds).</summary>
    public static event Action<Button>? AnyClicked;

    /// <summary>Runs the click handlers as a click would; refused while hidden or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable || !GroupsAllowInteraction()) return false;
        foreach (var h in _handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Runtime.Log.Error($"Button '{Object.Name}' click handler failed: {e.GetType().Name}: {e.Message}"); }
        }
        AnyClicked?.Invoke(this);
        return true;
    }
}

/// <summary>A value between <see cref="Min"/> and <see cref="Max"/> set by dragging along its width.</summary>
public sealed class Slider : UiElement
{
    private float _value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;
}

/// <summary>Applies opacity and interaction rules to every widget below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;
}

public readonly record struct PointerData(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>Pointer down, drag and up events on a widget (steering wheel, pedals held down).</summary>
public sealed class PointerEvents : Behaviour
{
    public event Action<PointerData>? Down;
    public event Action<PointerData>? Drag;
    public event Action<PointerData>? Up;

    internal void RaiseDown(PointerData d) => Down?.Invoke(d);
    internal void RaiseDrag(PointerData d) => Drag?.Invoke(d);
    internal void RaiseUp(PointerData d) => Up?.Invoke(d);
}
