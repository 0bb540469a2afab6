using Keel.Audio;

namespace DockyardHaul.Vehicle;

/// <summary>
/// Engine model: power table, engine speed and load. Stepped by the controller right after the gearbox; hands the
/// gearbox the torque it will pass to the wheels in the next step.
/// </summary>
public sealed class Engine
{
    private const float KilowattRpmToNewtonMetre = 9549f;

    public float maxRpm = 4200f;
    public float currentRpm;
    public float minRpm = 700f;
    public float load;
    public bool hasTurbine;
    public AudioSource? sound;
    public Turbine turbine = new();
    public float[] powerArray = { 0f, 30f, 60f, 80f, 95f, 105f, 100f };

    /// <summary>One engine step: turbo, engine speed from the wheels, torque, then the speed shown and heard and the load.</summary>
    public void Main(CarController controller)
    {
        var gearbox = controller.transmission;
        if (hasTurbine) turbine.Main(this, controller.Runtime.Time.DeltaTime);

        currentRpm = Mathx.Clamp(MathF.Abs(gearbox.toEngineRpm), minRpm, maxRpm);
        float power = getPowerAtRpm(powerArray, currentRpm);
        gearbox.fromEngineTorque = power * KilowattRpmToNewtonMetre / (currentRpm + 1f);
        if (hasTurbine) gearbox.fromEngineTorque *= 1f + turbine.rpm / turbine.maxRpm * turbine.powerModifier;

        // From here on only the displayed and heard engine speed and the load (shifting, sound, smoke) change.
        if (gearbox.isShifting) currentRpm = minRpm;
        float f = 0.2f - (controller.speed - controller.previousSpeed) * (1f - currentRpm / maxRpm);
        load = MathF.Max(0f, Mathx.Clamp01(f * 5f) * controller.inputs.yAxis);
        if (f > 0f && controller.inputs.direction != 0f)
            currentRpm += load * 2000f / (controller.speed * controller.speed + 2f);
        if (currentRpm > maxRpm) currentRpm = maxRpm;
    }

    /// <summary>
    /// Power in kW at an engine speed: the entry of the speed's thousand plus the fraction past it times the next
    /// entry (so the curve drops at every thousand). An entry past the end of the table reads 0.
    /// </summary>
    public static float getPowerAtRpm(float[] powerArray, float rpm)
    {
        if (powerArray.Length == 0 || !(rpm >= 0f)) return 0f;
        int i = (int)MathF.Floor(rpm / 1000f);
        float t = rpm % 1000f / 1000f;
        float here = i < powerArray.Length ? powerArray[i] : 0f;
        float next = i + 1 < powerArray.Length ? powerArray[i + 1] : 0f;
        return here + t * next;
    }
}
