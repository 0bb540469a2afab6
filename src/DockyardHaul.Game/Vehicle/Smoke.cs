using Keel.Effects;
using Keel.UI;

namespace DockyardHaul.Vehicle;

/// <summary>
/// Exhaust smoke: light and thin at idle, darker, faster and denser as the engine speed rises. On the move the puffs
/// die sooner, as the air stream thins them out; at full life they would trail back into the chase camera.
/// </summary>
public sealed class Smoke
{
    /// <summary>Life of a puff at a standstill, in seconds.</summary>
    public const float RestLifetime = 2f;

    /// <summary>Road speed (m/s) at which a puff lives half as long as at a standstill.</summary>
    public const float HalfLifeSpeed = 5f;

    public ParticleEmitter? exhaust;
    public ParticleEmitter? exhaust1;

    public void Main(CarController controller)
    {
        float q = controller.engine.currentRpm / controller.engine.maxRpm;
        float lifetime = LifetimeAt(controller.speed);
        Shape(exhaust, q, lifetime);
        Shape(exhaust1, q, lifetime);
    }

    public static float LifetimeAt(float speed) => RestLifetime / (1f + MathF.Abs(speed) / HalfLifeSpeed);

    private static void Shape(ParticleEmitter? emitter, float q, float lifetime)
    {
        if (emitter == null) return;
        float grey = 0.6f - q / 3f;
        emitter.StartSpeed = 4f * q + 1f;
        emitter.StartColor = new Rgba(grey, grey, grey, 1f - grey);
        emitter.EmissionRate = 40f * q;
        emitter.Lifetime = lifetime;
    }
}
