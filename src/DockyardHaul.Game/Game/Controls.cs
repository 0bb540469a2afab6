using Keel.Input;

namespace DockyardHaul.Game;

/// <summary>Everything the player can bind, in the order the controls page lists them.</summary>
public enum GameAction
{
    Throttle, Brake, SteerLeft, SteerRight, HandBrake, ResetTruck, RestartLevel, Dashboard, ToggleAwd, ToggleAbs, CouplingHelp,
    LiftUp, LiftDown,
    SlewLeft, SlewRight, DollyOut, DollyIn, HookUp, HookDown, Attach,
    ChangeView, TownMap,
    SavePhoto,
    ViewLeft, ViewRight, ViewUp, ViewDown, ZoomIn, ZoomOut,
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuConfirm,
    ReplayPause, ReplaySpeed1, ReplaySpeed2, ReplaySpeed4, ReplayView,
}

/// <summary>
/// Which controls are live together: a key may serve one action per layer group (see <see cref="ControlTable.Conflict"/>).
/// <see cref="View"/> turns and zooms the orbit (truck choice, photo view) and moves the town map.
/// </summary>
public enum ControlLayer { Driving, Forklift, Crane, Camera, Photo, View, Menu, Replay }

/// <summary>A control that cannot be rebound, listed with the others so the player sees it and why.</summary>
public sealed record FixedControl(ControlLayer Layer, string Label, Key Key, PadInput Pad, PadInput AltPad, string Reason);

/// <summary>One bindable action: its layer, its name on screen and in the store, and its default binding.</summary>
public sealed record ActionInfo(GameAction Action, ControlLayer Layer, string Label, Binding Default)
{
    /// <summary>The preference key of its binding.</summary>
    public string StoreKey => "Controls." + Action;
}

/// <summary>The one table of actions with their default keys and gamepad inputs; driving, fork-lift, crane and camera code read through it.</summary>
public static class ControlTable
{
    public static readonly ActionInfo[] Actions =
    [
        new(GameAction.Throttle, ControlLayer.Driving, "Throttle", new(Key.Up, Key.W, PadInput.RightTrigger, PadInput.LeftStickUp)),
        new(GameAction.Brake, ControlLayer.Driving, "Brake / reverse", new(Key.Down, Key.S, PadInput.LeftTrigger, PadInput.LeftStickDown)),
        new(GameAction.SteerLeft, ControlLayer.Driving, "Steer left", new(Key.Left, Key.A, PadInput.LeftStickLeft)),
        new(GameAction.SteerRight, ControlLayer.Driving, "Steer right", new(Key.Right, Key.D, PadInput.LeftStickRight)),
        new(GameAction.HandBrake, ControlLayer.Driving, "Hand brake", new(Key.Space, Pad: PadInput.South)),
        new(GameAction.ResetTruck, ControlLayer.Driving, "Reset truck on the road", new(Key.G, Pad: PadInput.West)),
        new(GameAction.RestartLevel, ControlLayer.Driving, "Restart the level", new(Key.R)),
        new(GameAction.Dashboard, ControlLayer.Driving, "Dashboard", new(Key.Tab, Pad: PadInput.Select)),
        new(GameAction.ToggleAwd, ControlLayer.Driving, "AWD on / off", new(Key.Q)),
        new(GameAction.ToggleAbs, ControlLayer.Driving, "ABS on / off", new(Key.E)),
        new(GameAction.CouplingHelp, ControlLayer.Driving, "Coupling help", new(Key.H)),
        new(GameAction.LiftUp, ControlLayer.Forklift, "Fork up", new(Key.PageUp, Pad: PadInput.RightShoulder)),
        new(GameAction.LiftDown, ControlLayer.Forklift, "Fork down", new(Key.PageDown, Pad: PadInput.LeftShoulder)),
        new(GameAction.SlewLeft, ControlLayer.Crane, "Slew arm left", new(Key.Left, Key.A, PadInput.LeftStickLeft)),
        new(GameAction.SlewRight, ControlLayer.Crane, "Slew arm right", new(Key.Right, Key.D, PadInput.LeftStickRight)),
        new(GameAction.DollyOut, ControlLayer.Crane, "Dolly out", new(Key.Up, Key.W, PadInput.LeftStickUp)),
        new(GameAction.DollyIn, ControlLayer.Crane, "Dolly in", new(Key.Down, Key.S, PadInput.LeftStickDown)),
        new(GameAction.HookUp, ControlLayer.Crane, "Raise hook", new(Key.PageUp, Key.LeftShift, PadInput.RightShoulder, PadInput.RightStickUp)),
        new(GameAction.HookDown, ControlLayer.Crane, "Lower hook", new(Key.PageDown, Key.LeftControl, PadInput.LeftShoulder, PadInput.RightStickDown)),
        new(GameAction.Attach, ControlLayer.Crane, "Attach / release", new(Key.Space, Key.Enter, PadInput.South)),
        new(GameAction.ChangeView, ControlLayer.Camera, "Change view", new(Key.C, Pad: PadInput.North)),
        new(GameAction.TownMap, ControlLayer.Camera, "Town map", new(Key.M, Pad: PadInput.DPadUp)),
        new(GameAction.SavePhoto, ControlLayer.Photo, "Save the photo", new(Key.F12, Pad: PadInput.South)),
        new(GameAction.ViewLeft, ControlLayer.View, "Turn / move left", new(Key.J, Pad: PadInput.RightStickLeft)),
        new(GameAction.ViewRight, ControlLayer.View, "Turn / move right", new(Key.L, Pad: PadInput.RightStickRight)),
        new(GameAction.ViewUp, ControlLayer.View, "Turn / move up", new(Key.I, Pad: PadInput.RightStickUp)),
        new(GameAction.ViewDown, ControlLayer.View, "Turn / move down", new(Key.K, Pad: PadInput.RightStickDown)),
        new(GameAction.ZoomIn, ControlLayer.View, "Zoom in", new(Key.Plus, Pad: PadInput.RightTrigger)),
        new(GameAction.ZoomOut, ControlLayer.View, "Zoom out", new(Key.Minus, Pad: PadInput.LeftTrigger)),
        new(GameAction.MenuUp, ControlLayer.Menu, "Menu up", new(Key.Up, Pad: PadInput.DPadUp, AltPad: PadInput.LeftStickUp)),
        new(GameAction.MenuDown, ControlLayer.Menu, "Menu down", new(Key.Down, Pad: PadInput.DPadDown, AltPad: PadInput.LeftStickDown)),
        new(GameAction.MenuLeft, ControlLayer.Menu, "Menu left", new(Key.Left, Pad: PadInput.DPadLeft, AltPad: PadInput.LeftStickLeft)),
        new(GameAction.MenuRight, ControlLayer.Menu, "Menu right", new(Key.Right, Pad: PadInput.DPadRight, AltPad: PadInput.LeftStickRight)),
        new(GameAction.MenuConfirm, ControlLayer.Menu, "Menu choose", new(Key.Enter, Pad: PadInput.South)),
        new(GameAction.ReplayPause, ControlLayer.Replay, "Pause the replay", new(Key.Space, Pad: PadInput.South)),
        new(GameAction.ReplaySpeed1, ControlLayer.Replay, "Replay speed x1", new(Key.Digit1)),
        new(GameAction.ReplaySpeed2, ControlLayer.Replay, "Replay speed x2", new(Key.Digit2)),
        new(GameAction.ReplaySpeed4, ControlLayer.Replay, "Replay speed x4", new(Key.Digit4)),
        new(GameAction.ReplayView, ControlLayer.Replay, "Replay view", new(Key.C, Pad: PadInput.North)),
    ];

    private const string BackReason = "Escape and start are the back keys: they cannot be bound";

    /// <summary>The controls kept out of the player's reach, so that none can lock the player out.</summary>
    public static readonly FixedControl[] Fixed =
    [
        new(ControlLayer.Menu, "Back / pause", Key.Escape, PadInput.Start, PadInput.East, BackReason),
        new(ControlLayer.Menu, "Full screen", Key.F11, PadInput.None, PadInput.None, "F11 switches full screen: it cannot be bound"),
        new(ControlLayer.Menu, "Ad inspector", Key.F9, PadInput.None, PadInput.None, "F9 opens the ad inspector: it cannot be bound"),
        new(ControlLayer.Photo, "Back", Key.Escape, PadInput.Start, PadInput.None, BackReason),
        new(ControlLayer.Replay, "Back to the list", Key.Escape, PadInput.Start, PadInput.None, BackReason),
    ];

    public static ActionInfo Of(GameAction action) => Actions[(int)action];

    /// <summary>
    /// Whether two actions can be live at once, so that one key must not serve both. The crane's controls replace the
    /// truck's and the fork-lift's during the crane phase, and the photo view stops the play, so those layers may
    /// share keys with the driving ones; the camera's and the driving and fork-lift layers are live together.
    /// </summary>
    public static bool Conflict(GameAction a, GameAction b) => LiveTogether(Of(a).Layer, Of(b).Layer);

    /// <summary>
    /// Layers live at the same time. The orbit and map keys live in the truck choice (with the menu keys), the photo
    /// view and the town map (with the camera's keys), all while the driving is stopped. The menus over play hold the
    /// driving actions let go, and the replay viewer reads its keys alone.
    /// </summary>
    public static bool LiveTogether(ControlLayer a, ControlLayer b) => (Together[(int)a] & 1 << (int)b) != 0;

    private static readonly int[] Together = BuildTogether();

    private static int[] BuildTogether()
    {
        var t = new int[(int)ControlLayer.Replay + 1];
        void Pair(ControlLayer a, ControlLayer b)
        {
            t[(int)a] |= 1 << (int)b;
            t[(int)b] |= 1 << (int)a;
        }
        for (int i = 0; i < t.Length; i++) Pair((ControlLayer)i, (ControlLayer)i);
        Pair(ControlLayer.Driving, ControlLayer.Forklift);
        foreach (var l in (ReadOnlySpan<ControlLayer>)[ControlLayer.Driving, ControlLayer.Forklift, ControlLayer.Crane, ControlLayer.Photo, ControlLayer.View])
            Pair(ControlLayer.Camera, l);
        Pair(ControlLayer.View, ControlLayer.Photo);
        Pair(ControlLayer.View, ControlLayer.Menu);
        return t;
    }

    /// <summary>Keys the window or the game keep for themselves; the reason is the player's note.</summary>
    public static string? Reserved(Key key) => key switch
    {
        Key.Escape => "Escape is the back key: it cannot be bound",
        Key.F11 => "F11 switches full screen: it cannot be bound",
        Key.F9 => "F9 opens the ad inspector: it cannot be bound",
        _ => null,
    };

    public static string? Reserved(PadInput pad) => pad == PadInput.Start ? "The start button is the back button: it cannot be bound" : null;

    /// <summary>A pad input that <paramref name="action"/> cannot take: a reserved one, or one a fixed control of its layers holds.</summary>
    public static string? Reserved(GameAction action, PadInput pad)
    {
        if (Reserved(pad) is { } reason) return reason;
        if (pad == PadInput.None) return null;
        foreach (var f in Fixed)
            if ((f.Pad == pad || f.AltPad == pad) && LiveTogether(f.Layer, Of(action).Layer))
                return $"The {PadName(pad)} is the {f.Label.ToLowerInvariant()} button here: it cannot be bound";
        return null;
    }

    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.Plus => "+",
        Key.Minus => "−",
        _ => key.ToString(),
    };

    public static string PadName(PadInput pad) => pad switch
    {
        PadInput.None => "",
        PadInput.South => "south button",
        PadInput.East => "east button",
        PadInput.West => "west button",
        PadInput.North => "north button",
        PadInput.LeftShoulder => "left shoulder",
        PadInput.RightShoulder => "right shoulder",
        PadInput.Start => "start",
        PadInput.Select => "select",
        PadInput.DPadUp => "d-pad up",
        PadInput.DPadDown => "d-pad down",
        PadInput.DPadLeft => "d-pad left",
        PadInput.DPadRight => "d-pad right",
        PadInput.LeftStickPress => "left stick press",
        PadInput.RightStickPress => "right stick press",
        PadInput.LeftTrigger => "left trigger",
        PadInput.RightTrigger => "right trigger",
        PadInput.LeftStickLeft => "left stick left",
        PadInput.LeftStickRight => "left stick right",
        PadInput.LeftStickUp => "left stick up",
        PadInput.LeftStickDown => "left stick down",
        PadInput.RightStickLeft => "right stick left",
        PadInput.RightStickRight => "right stick right",
        PadInput.RightStickUp => "right stick up",
        PadInput.RightStickDown => "right stick down",
        _ => pad.ToString(),
    };

    // A binding is kept as one integer: key, alternative key, pad input and alternative pad input, a byte each.
    public static int Pack(Binding b) => (int)b.Key | (int)b.AltKey << 8 | (int)b.Pad << 16 | (int)b.AltPad << 24;

    /// <summary>The binding an integer holds, or null when it is none this game can use (an unknown key, no key at all, a reserved key).</summary>
    public static Binding? Unpack(int packed)
    {
        int k = packed & 0xFF, alt = (packed >> 8) & 0xFF, pad = (packed >> 16) & 0xFF, altPad = (packed >> 24) & 0xFF;
        if (k >= (int)Key.Count || alt >= (int)Key.Count || pad >= (int)PadInput.Count || altPad >= (int)PadInput.Count) return null;
        var b = new Binding((Key)k, (Key)alt, (PadInput)pad, (PadInput)altPad);
        if (!b.HasKey || Reserved(b.Key) != null || Reserved(b.AltKey) != null || Reserved(b.Pad) != null || Reserved(b.AltPad) != null) return null;
        return b;
    }
}
