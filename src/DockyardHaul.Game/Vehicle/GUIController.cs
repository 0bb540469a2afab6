using DockyardHaul.Camera;
using Keel.UI;

namespace DockyardHaul.Vehicle;

/// <summary>
/// Dashboard of one vehicle: rev counter needle, speed and gear readouts, a button per axle that switches it between
/// powered and passive, ABS and AWD toggles and a restart. Reads the vehicle every frame; writes only its abs, awd
/// and axle motor flags.
/// </summary>
public sealed class GUIController : Behaviour
{
    private const float KmhToMph = 0.621371f;

    public Transform? vehicle;
    public SceneObject? rpmNeedle;
    public Label? unitUI;
    public Label? speedUI;
    public Label? gearUI;
    public float maxRpm = 10000f;
    public float maxRpmAngle = 315f;
    public float zeroRpmAngle = 225f;
    public bool isMetric = true;
    public int speed;
    public int gear;
    public string gearText = "";
    public float rpm;
    public float targetRpm;
    public SceneObject[] transaxleButtons = Array.Empty<SceneObject>();
    public string[] gears = MakeGearLabels();

    private CarController? _car;

    private CarController? Car => _car.IsAlive() && _car.Object.Transform == vehicle ? _car : _car = vehicle?.Object.GetComponent<CarController>();

    private static string[] MakeGearLabels()
    {
        var labels = new string[22];
        labels[0] = "R";
        labels[1] = "N";
        for (int i = 2; i < labels.Length; i++) labels[i] = NumberText.Of(i - 1);
        return labels;
    }

    protected override void Update()
    {
        var car = Car;
        if (car == null) return;
        isMetric = Game.GameSettings.Of(Runtime).Units == Game.UnitSystem.Metric;
        SetMeter();
        SetSpeed(car.speed * 3.0f);
        SetGear(car.transmission.gear);
    }

    public void SetSpeed(float currentSpeed) => speed = Mathx.RoundToInt(isMetric ? currentSpeed : currentSpeed * KmhToMph);

    public void SetGear(int currentGear)
    {
        gear = currentGear;
        gearText = currentGear >= 0 && currentGear < gears.Length ? gears[currentGear] : NumberText.Of(currentGear);
    }

    /// <summary>Writes the readouts (the speed and gear of the previous frame) and turns the needle toward the engine speed.</summary>
    public void SetMeter()
    {
        if (unitUI != null) unitUI.Text = isMetric ? "km/h" : "mph";
        if (gearUI != null) gearUI.Text = gearText;
        if (speedUI != null) speedUI.Text = NumberText.Of(speed);

        var car = Car;
        if (car != null) targetRpm = car.engine.currentRpm;
        rpm = Mathx.Lerp(rpm, targetRpm, Runtime.Time.DeltaTime * 6f);
        float a = NeedleAngle(rpm);
        if (rpmNeedle.IsAlive())
        {
            rpmNeedle.Transform.LocalEulerAngles = new Vector3(0f, 0f, a);
            if (rpmNeedle.GetComponent<Image>() is { } image) image.Angle = a;
        }
    }

    /// <summary>Needle angle in degrees for an engine speed: clockwise from <see cref="zeroRpmAngle"/> to <see cref="maxRpmAngle"/>.</summary>
    public float NeedleAngle(float atRpm)
    {
        float k = zeroRpmAngle + (360f - maxRpmAngle);
        float a = k - k * atRpm / maxRpm - (360f - maxRpmAngle);
        if (a <= 0f) a += 360f;
        return a;
    }

    /// <summary>Switches an axle between powered and passive; the last powered axle stays powered.</summary>
    public void ToggleAxle(int nr)
    {
        var car = Car;
        if (car == null || nr < 0 || nr >= car.axleInfos.Count) return;
        int powered = 0;
        foreach (var axle in car.axleInfos)
            if (axle.motor) powered++;
        var target = car.axleInfos[nr];
        target.motor = powered < 2 || !target.motor;
        if (nr < transaxleButtons.Length && transaxleButtons[nr].IsAlive()
            && transaxleButtons[nr].GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Text = AxleLabel(nr, target.motor);
    }

    public static string AxleLabel(int nr, bool powered) => "Axle " + (nr + 1) + (powered ? " [powered]" : " [passive]");

    /// <summary>Flips ABS whatever the toggle's state says.</summary>
    public void ToggleAbs(bool toggle)
    {
        if (Car is { } car) car.abs = !car.abs;
    }

    /// <summary>Flips AWD whatever the toggle's state says.</summary>
    public void ToggleAwd(bool toggle)
    {
        if (Car is { } car) car.awd = !car.awd;
    }

    public void levelReset() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveIndex);
}
