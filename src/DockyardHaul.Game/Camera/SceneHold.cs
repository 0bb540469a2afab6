using DockyardHaul.Vehicle;
using Keel.Audio;
using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>
/// What a full-screen view (the photo view, the town map) holds still while it is open and gives back when it closes:
/// the time scale (game time stops), the vehicles' <see cref="CarController"/> flags and sound mutes, and the
/// interface cover.
/// </summary>
internal sealed class SceneHold
{
    private readonly List<SceneObject> _found = new();
    private readonly List<(CarController? Car, bool Enabled, AudioSource? Sound, bool Muted)> _vehicles = new();
    private float _timeScale = 1f;
    private Canvas? _coverBefore;

    public bool Held { get; private set; }

    public void Take(Runtime runtime, Canvas? cover, bool muteVehicles)
    {
        if (Held) return;
        Held = true;
        _vehicles.Clear();
        _found.Clear();
        runtime.FindAllWithTag(VehicleChanger.VehicleTag, _found);
        foreach (var v in _found)
        {
            var car = v.GetComponent<CarController>();
            var sound = v.GetComponent<AudioSource>();
            _vehicles.Add((car, car?.Enabled ?? false, sound, sound?.Mute ?? false));
            if (muteVehicles && sound != null) sound.Mute = true;
        }
        _timeScale = runtime.Time.TimeScale;
        runtime.Time.TimeScale = 0f;
        _coverBefore = runtime.Ui.Cover;
        if (cover != null)
        {
            cover.Object.SetActive(true);
            runtime.Ui.Cover = cover;
        }
    }

    public void Release(Runtime runtime, Canvas? cover)
    {
        if (!Held) return;
        Held = false;
        foreach (var (car, enabled, sound, muted) in _vehicles)
        {
            if (car.IsAlive() && car.Enabled != enabled) car.Enabled = enabled;
            if (sound.IsAlive()) sound.Mute = muted;
        }
        _vehicles.Clear();
        runtime.Time.TimeScale = _timeScale;
        if (cover != null)
        {
            if (runtime.Ui.Cover == cover) runtime.Ui.Cover = _coverBefore;
            cover.Object.SetActive(false);
        }
        _coverBefore = null;
    }
}
