using DockyardHaul.Game;
using Keel.Input;

namespace DockyardHaul.Camera;

/// <summary>The camera layer's button actions.</summary>
public enum CameraAction { TownMap, SavePhoto }

/// <summary>
/// The camera layer's button actions, read through the player's bindings (<see cref="PlayerControls"/>), where the
/// settings screen rebinds them. The turning and zooming of the orbit and the map are axes: their rows are
/// <see cref="InputState.Bindings"/> ("Horizontal1", "Vertical1", "Pinch").
/// </summary>
public sealed class CameraKeys
{
    private readonly PlayerControls _controls;

    private CameraKeys(PlayerControls controls) => _controls = controls;

    public static CameraKeys Of(Runtime runtime)
    {
        if (runtime.Services.Get<CameraKeys>() is { } keys) return keys;
        keys = new CameraKeys(PlayerControls.Of(runtime));
        runtime.Services.Set(keys);
        return keys;
    }

    /// <summary>The action's key or button went down this frame.</summary>
    public bool Pressed(InputState input, CameraAction action) =>
        _controls.Pressed(action == CameraAction.TownMap ? GameAction.TownMap : GameAction.SavePhoto);
}
