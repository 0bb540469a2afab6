using Keel.Effects;
using Keel.UI;

namespace DockyardHaul.Vehicles;

/// <summary>Exhaust smoke: light and thin at idle, darker, faster and denser as the engine speed rises.</summary>
public sealed class Smoke
{
    public ParticleEmitter? exhaust;
    public ParticleEmitter? exhaust1;

    public void Main(CarController controller)
    {
        float q = controller.engine.currentRpm / controller.engine.maxRpm;
        Shape(exhaust, q);
        Shape(exhaust1, q);
    }

    private static void Shape(ParticleEmitter? emitter, float q)
    {
        if (emitter == null) return;
        float grey = 0.6f - q / 3f;
        emitter.StartSpeed = 4f * q + 1f;
        emitter.StartColor = new Rgba(grey, grey, grey, 1f - grey);
        emitter.EmissionRate = 40f * q;
    }
}
