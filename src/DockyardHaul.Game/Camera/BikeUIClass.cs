using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>The chase camera's dashboard widgets: tachometer needle, speed, unit and gear texts.</summary>
public sealed class BikeUIClass
{
    public Image? tachometerNeedle;
    public Label? speedText;
    public Label? GearText;
    public Label? UnitText;
}
