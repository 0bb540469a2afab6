using DockyardHaul.Vehicle;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>Shows on the ABS and AWD toggles whether each is on, whichever way it was switched (toggle, Q or E).</summary>
internal sealed class DriveModeCaptions : Behaviour
{
    public CarController? Car;
    public Button? Abs;
    public Button? Awd;

    protected override void Update()
    {
        if (!Car.IsAlive()) return;
        if (Abs != null) Abs.Caption = Car.abs ? "ABS ON" : "ABS OFF";
        if (Awd != null) Awd.Caption = Car.awd ? "AWD ON" : "AWD OFF";
    }
}
