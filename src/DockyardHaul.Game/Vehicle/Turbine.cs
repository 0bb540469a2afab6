using Keel.Audio;

namespace DockyardHaul.Vehicle;

/// <summary>Turbocharger: spools toward a speed proportional to the engine's and multiplies engine torque as it does.</summary>
public sealed class Turbine
{
    public float rpm;
    public float spinupSpeedMod = 0.5f;
    public float maxRpm = 100000f;
    public float startRpm;
    public float powerModifier = 0.3f;
    public AudioSource? sound;

    /// <summary>One turbo step; sees the engine speed of the previous step.</summary>
    public void Main(Engine engine, float deltaTime)
    {
        if (engine.currentRpm > startRpm)
        {
            float goal = engine.currentRpm * maxRpm / engine.maxRpm;
            rpm = MathF.Min(Mathx.Lerp(rpm, goal, deltaTime * spinupSpeedMod), maxRpm);
        }
        else
        {
            rpm = 0f;
        }
    }
}
