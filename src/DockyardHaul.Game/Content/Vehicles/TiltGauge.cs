using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>Shows the tilt control's current lean as a turned arrow and a bar, every frame.</summary>
public sealed class TiltGauge : Behaviour
{
    public Image? Arrow;
    public Image? Bar;

    protected override void Update()
    {
        float lean = Mathx.Clamp(Runtime.Input.Acceleration.X, -1f, 1f);
        if (Arrow != null) Arrow.Angle = -lean * 60f;
        if (Bar != null)
        {
            Bar.FillAmount = MathF.Abs(lean);
            Bar.Rect.Pivot = new Vector2(lean < 0f ? 1f : 0f, 0.5f);
        }
    }
}
