using Keel.Input;

namespace DockyardHaul.Game;

/// <summary>The device's back key (Escape on the desktop), polled every frame by each scene's controller.</summary>
public static class BackKey
{
    /// <summary>True while the back key is held or was pressed this frame, on the player's device only.</summary>
    public static bool IsDown(Runtime runtime) =>
        runtime.Platform.IsDevice && (runtime.Input.GetKey(Key.Escape) || runtime.Input.GetKeyDown(Key.Escape));
}
