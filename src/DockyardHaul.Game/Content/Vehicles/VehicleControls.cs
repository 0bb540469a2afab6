using DockyardHaul.Vehicle;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// The vehicle's own group of on-screen widgets, on the vehicle's root: a name plate, and on the fork-lift the fork
/// height gauge. The level shows the active vehicle's group and hides the others (its group lets the pointer through,
/// so it holds displays only; the pedals and buttons live outside it).
/// </summary>
public sealed class VehicleControls : Component
{
    public CanvasGroup Group { get; internal set; } = null!;
}

/// <summary>Fills the fork-lift's height gauge from the fork's height between its limits, every frame.</summary>
public sealed class ForkGauge : Behaviour
{
    public CarController? Car;
    public Image? Bar;

    protected override void Update()
    {
        if (Bar == null || Car?.LiftObj is not { } fork || !fork.IsAlive()) return;
        Bar.FillAmount = Mathx.InverseLerp(CarController.ForkBottom, CarController.ForkTop, fork.Transform.LocalPosition.Y);
    }
}
