using Keel.Input;

namespace DockyardHaul.Game;

/// <summary>
/// The device's back key (Escape on the desktop, or a gamepad's start button), polled every frame by each scene's controller. A key still held
/// from the scene before does not count in the new one until it is let go and pressed again: otherwise one long
/// press on the level selection went back a scene, and back again, and opened the main menu's exit panel.
/// </summary>
public static class BackKey
{
    /// <summary>The keyboard's back key; fixed, so screens may name it in their captions.</summary>
    public const Key KeyboardKey = Key.Escape;

    /// <summary>The back key's name as the captions write it.</summary>
    public static string Name => ControlTable.KeyName(KeyboardKey);

    private sealed class Latch
    {
        public bool HeldAtLoad;
        public long SwallowedInFrame = -1;
    }

    /// <summary>Watches scene loads for a back key held across them; run once for a fresh runtime.</summary>
    public static void Install(Runtime runtime)
    {
        var latch = new Latch();
        runtime.Services.Set(latch);
        runtime.Scenes.SceneLoaded += _ => latch.HeldAtLoad = Held(runtime.Input);
    }

    /// <summary>
    /// True while the back key is held or was pressed this frame, on the player's device only. Never while the game is
    /// suspended under a full-screen ad: the ad owns the key then.
    /// </summary>
    public static bool IsDown(Runtime runtime)
    {
        if (!runtime.Platform.IsDevice || runtime.Suspended) return false;
        var input = runtime.Input;
        bool pressed = input.GetKeyDown(KeyboardKey) || input.GetPadButtonDown(PadButton.Start), held = Held(input);
        var latch = runtime.Services.Get<Latch>();
        if (latch != null && latch.SwallowedInFrame == runtime.Time.FrameCount) return false;
        if (latch is { HeldAtLoad: true })
        {
            if (!pressed && held) return false;
            latch.HeldAtLoad = false;
        }
        return held || pressed;
    }

    /// <summary>
    /// The press was used up (an ad or a box closed by it): it does not count again until the key is let go and
    /// pressed anew, so it never reaches the screen underneath.
    /// </summary>
    public static void Swallow(Runtime runtime)
    {
        if (runtime.Services.Get<Latch>() is not { } latch) return;
        latch.HeldAtLoad = true;
        latch.SwallowedInFrame = runtime.Time.FrameCount;
    }

    /// <summary>Pressed this frame (not merely held), for a screen that answers one press with one action.</summary>
    public static bool Pressed(Runtime runtime) =>
        runtime.Platform.IsDevice && (runtime.Input.GetKeyDown(KeyboardKey) || runtime.Input.GetPadButtonDown(PadButton.Start));

    private static bool Held(InputState input) => input.GetKey(KeyboardKey) || input.GetPadButton(PadButton.Start);
}
