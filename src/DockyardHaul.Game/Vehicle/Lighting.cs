/*
 * Sets both rear lights to one shared intensity per call, chosen from the controller's gear and
 * brake flag.
 */
using Keel.Rendering;

namespace DockyardHaul.Vehicle;

/// <summary>The two rear lights: bright while reversing or braking, dim otherwise.</summary>
public sealed class Lighting
{
    public const float BrightIntensity = 8f;
    public const float DimIntensity = 4f;

    public Light? rearLeft;
    public Light? rearRight;

    public void Main(CarController controller)
    {
        // Both lights are needed: with one missing, the other keeps whatever intensity it already
        // had.
        if (rearLeft == null || rearRight == null) return;
        bool bright = controller.transmission.gear < Transmission.Neutral || controller.brake;
        float intensity = bright ? BrightIntensity : DimIntensity;
        rearLeft.Intensity = intensity;
        rearRight.Intensity = intensity;
    }
}
