using Keel.Scenes;

namespace Keel.UI;

/// <summary>
/// An on-screen stick on a widget: dragging from inside it publishes the named axes (−1..1, full deflection at the
/// widget's rim) as their on-screen part; letting go publishes 0. A stick with one axis name left null is a slider
/// along the other. The knob shows what the axes read from every source, so keys and gamepad move it too.
/// </summary>
public sealed class Joystick : Behaviour
{
    public string? HorizontalAxis = "Horizontal";
    public string? VerticalAxis = "Vertical";

    /// <summary>The knob's widget; it moves within the stick's rectangle.</summary>
    public UiRect? Knob;

    private Vector2 _value;
    private bool _held;
    private PointerEvents? _events;

    /// <summary>The deflection this stick publishes now.</summary>
    public Vector2 Value => _value;

    public bool IsHeld => _held;

    protected override void Awake()
    {
        _events = GetComponent<PointerEvents>() ?? Object.AddComponent<PointerEvents>();
        _events.Down += OnPointer;
        _events.Drag += OnPointer;
        _events.Up += OnRelease;
    }

    private void OnPointer(PointerData data)
    {
        _held = true;
        var rect = (GetComponent<UiRect>() ?? Object.AddComponent<UiRect>()).Resolve(Runtime.Input.ScreenSize);
        Vector2 half = new(MathF.Max(1f, rect.Width / 2f), MathF.Max(1f, rect.Height / 2f));
        Vector2 v = (data.Position - rect.Center) / half;
        if (HorizontalAxis == null) v.X = 0f;
        if (VerticalAxis == null) v.Y = 0f;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Publish(v);
    }

    private void OnRelease(PointerData data) => Release();

    /// <summary>Lets go as a finger lifting would.</summary>
    public void Release()
    {
        _held = false;
        Publish(Vector2.Zero);
    }

    private void Publish(Vector2 v)
    {
        _value = v;
        if (HorizontalAxis != null) Runtime.Input.SetAxis(HorizontalAxis, v.X);
        if (VerticalAxis != null) Runtime.Input.SetAxis(VerticalAxis, v.Y);
    }

    protected override void LateUpdate()
    {
        if (Knob == null) return;
        var own = GetComponent<UiRect>();
        if (own == null) return;
        var input = Runtime.Input;
        Vector2 shown = new(HorizontalAxis != null ? input.GetAxis(HorizontalAxis) : 0f, VerticalAxis != null ? input.GetAxis(VerticalAxis) : 0f);
        Vector2 travel = (own.Size - Knob.Size) / 2f;
        Knob.Position = new Vector2(shown.X * travel.X, shown.Y * travel.Y);
    }

    // Hidden mid-drag (the crane phase ends under a finger): the axes must not stay deflected.
    protected override void OnDisable()
    {
        if (_held) Release();
    }
}
