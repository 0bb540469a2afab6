using Keel.Input;

namespace DockyardHaul.Camera;

/// <summary>The camera layer's button actions.</summary>
public enum CameraAction { TownMap, SavePhoto }

/// <summary>
/// The camera layer's button actions with their key and gamepad button, one row each, per runtime so a settings
/// screen can rebind them. The turning and zooming of the orbit and the map are axes: their rows are
/// <see cref="InputState.Bindings"/> ("Horizontal1", "Vertical1", "Pinch").
/// </summary>
public sealed class CameraKeys
{
    private readonly (Key Key, PadButton Pad)[] _rows = new (Key, PadButton)[Enum.GetValues<CameraAction>().Length];

    public CameraKeys()
    {
        this[CameraAction.TownMap] = (Key.M, PadButton.DPadUp);
        this[CameraAction.SavePhoto] = (Key.F12, PadButton.South);
    }

    public static CameraKeys Of(Runtime runtime) => runtime.Services.GetOrCreate(static () => new CameraKeys());

    public (Key Key, PadButton Pad) this[CameraAction action]
    {
        get => _rows[(int)action];
        set => _rows[(int)action] = value;
    }

    /// <summary>The action's key or button went down this frame.</summary>
    public bool Pressed(InputState input, CameraAction action)
    {
        var (key, pad) = this[action];
        return (key != Key.None && input.GetKeyDown(key)) || input.GetPadButtonDown(pad);
    }
}
