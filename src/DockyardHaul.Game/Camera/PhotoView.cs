using DockyardHaul.Game;
using Keel.Input;
using Keel.Rendering;
using Keel.UI;

namespace DockyardHaul.Camera;

/// <summary>
/// The pause menu's photo view: the game time stops, the chase camera hands the main camera to its orbit
/// (<see cref="CameraDefault"/>, on real time) around the player's vehicle, the vehicle picker runs and the
/// game's interface steps aside for the view's own strip. F12 (or the pad's south button, see <see cref="CameraKeys"/>, or the strip's button)
/// saves the scene as a PNG file and a note says where; Escape (or the strip's BACK) returns to the pause menu
/// with everything as it was.
/// </summary>
public sealed class PhotoView : Behaviour
{
    public const float NoteSeconds = 5f;

    public GamePlayController? Controller;

    /// <summary>The main camera's object: its <see cref="BikeCamera"/> and a disabled <see cref="CameraDefault"/>.</summary>
    public SceneObject? MainCamera;

    /// <summary>The view's own canvas (hidden while closed); the interface below it is covered while open.</summary>
    public Canvas? Screen;

    /// <summary>The picker, disabled while the view is closed.</summary>
    public VehicleChanger? Picker;

    public Label? Note;

    private readonly SceneHold _hold = new();
    private float _noteLeft;

    public bool IsOpen { get; private set; }

    private CameraDefault? Orbit => MainCamera.IsAlive() ? MainCamera.GetComponent<CameraDefault>() : null;
    private BikeCamera? Chase => MainCamera.IsAlive() ? MainCamera.GetComponent<BikeCamera>() : null;

    protected override void OnEnable() => ScreenCapture.Of(Runtime).Finished += Saved;
    protected override void OnDisable()
    {
        ScreenCapture.Of(Runtime).Finished -= Saved;
        if (IsOpen) Close();
    }

    /// <summary>Bound to the pause menu's PHOTO button.</summary>
    public void Open()
    {
        if (IsOpen) return;
        var orbit = Orbit;
        var vehicle = Runtime.FindWithTag(VehicleChanger.VehicleTag);
        if (orbit == null || vehicle == null)
        {
            Runtime.Log.Warning($"PhotoView on '{Object.Name}': {(orbit == null ? "no orbit camera on the main camera" : "no vehicle to look at")}; the photo view stays closed");
            return;
        }
        IsOpen = true;
        _hold.Take(Runtime, Screen, muteVehicles: false);
        if (Chase is { } chase) chase.Enabled = false;

        // Start where the chase camera stood, looking the way it looked.
        var cam = orbit.Transform.Position;
        orbit.TargetLookAt = vehicle.Transform;
        var toTarget = vehicle.Transform.Position + orbit.TargetOffset - cam;
        float length = toTarget.Length();
        if (length > 1e-3f)
        {
            var dir = toTarget / length;
            orbit.SetDistance(length);
            orbit.LookFrom(MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg, MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * Mathx.Rad2Deg);
        }
        orbit.Enabled = true;
        if (Picker != null) Picker.Enabled = true;
        Controller?.Game_Elements.PauseMenu?.SetActive(false);
        ShowNote(null);
    }

    /// <summary>Back to the pause menu: time, cameras, vehicles and interface as they were before the view opened.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (Picker != null) Picker.Enabled = false;
        if (Orbit is { } orbit) orbit.Enabled = false;
        if (Chase is { } chase) chase.Enabled = true;
        _hold.Release(Runtime, Screen);
        Controller?.Game_Elements.PauseMenu?.SetActive(true);
    }

    /// <summary>Saves the scene as it shows now, without the interface, under a name the game makes.</summary>
    public void TakePhoto()
    {
        if (!IsOpen) return;
        var capture = ScreenCapture.Of(Runtime);
        if (!capture.CanCapture)
        {
            ShowNote("Photos need the game window.");
            return;
        }
        string? file = PhotoFolder.Of(Runtime).NextFile(DateTime.Now);
        if (file == null)
        {
            ShowNote("Photo not saved: this run keeps no files.");
            return;
        }
        if (capture.Request(file, sceneOnly: true)) ShowNote("Saving photo...");
    }

    private void Saved(string path, bool written, string? problem)
    {
        if (written) Runtime.Log.Info($"Photo saved: {path}");
        else Runtime.Log.Warning($"Photo could not be saved as {path}{(problem != null ? ": " + problem : "")}");
        if (IsOpen) ShowNote(written ? $"Photo saved: {path}" : "Photo not saved" + (problem != null ? ": " + problem : "."));
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var input = Runtime.Input;
        if (BackKey.Pressed(Runtime))
        {
            BackKey.Swallow(Runtime);
            Close();
            return;
        }
        if (CameraKeys.Of(Runtime).Pressed(input, CameraAction.SavePhoto)) TakePhoto();
        if (_noteLeft > 0f)
        {
            _noteLeft -= Runtime.Time.RealDeltaTime;
            if (_noteLeft <= 0f) ShowNote(null);
        }
    }

    private void ShowNote(string? text)
    {
        _noteLeft = text != null ? NoteSeconds : 0f;
        if (Note == null) return;
        Note.Text = text ?? "";
        // The note's box is its parent, shown only with a note in it.
        Note.Transform.Parent?.Object.SetActive(text != null);
    }
}
