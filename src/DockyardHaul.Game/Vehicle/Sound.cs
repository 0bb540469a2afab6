/*
 * Derives pitch and volume for the engine sound, and for the turbine's if present, from the
 * controller's engine state. Engine pitch eases from the source's current value toward a target;
 * the volumes are set directly.
 */
namespace DockyardHaul.Vehicle;

/// <summary>Shapes the engine and turbo sounds from the engine speed, every physics step.</summary>
public sealed class Sound
{
    public float oldPitch;
    public float targetPitch;
    public float targetVolume;

    public void Main(CarController controller)
    {
        var engine = controller.engine;
        var time = controller.Runtime.Time;
        var source = engine.sound;
        if (source != null)
        {
            oldPitch = source.Pitch;
            // With minRpm 1000 and maxRpm 6000, 4000 rpm gives 3000 / 6000 * 1.5 + 1 = 1.75, then
            // up to 0.1 of random waver.
            targetPitch = MathF.Min((engine.currentRpm - engine.minRpm) / engine.maxRpm * 1.5f + 1.0f
                                    + controller.Runtime.Random.Range(-0.1f, 0.1f), 10f);
            float rate;
            if (time.TimeScale < 0.9f)
            {
                // A slowed game slows the engine note with it.
                targetPitch *= time.TimeScale;
                rate = 15f;
            }
            else
            {
                // The note climbs faster than it falls.
                rate = oldPitch < targetPitch ? 8f : 5f;
            }
            source.Pitch = Mathx.Lerp(oldPitch, targetPitch, time.DeltaTime * rate);
            targetVolume = MathF.Abs(controller.inputs.yAxis) * 0.1f + 0.3f + (engine.currentRpm - engine.minRpm) / engine.maxRpm * 0.2f;
            source.Volume = targetVolume;
        }

        if (engine.hasTurbine && engine.turbine.sound is { } whistle)
        {
            // At half the turbine's maxRpm, volume is 0.05 and pitch 0.35.
            float spool = engine.turbine.rpm / engine.turbine.maxRpm;
            whistle.Volume = spool * 0.1f;
            whistle.Pitch = spool * 0.5f + 0.1f;
        }
    }
}
