namespace Keel.Input;

/// <summary>
/// A gamepad input an action can be bound to: a button, a trigger or one direction of a stick. Stored by number in
/// saved bindings, so new inputs go before <see cref="Count"/> only.
/// </summary>
public enum PadInput
{
    None,
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DPadUp, DPadDown, DPadLeft, DPadRight, LeftStickPress, RightStickPress,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
    Count,
}

/// <summary>The two keys and two gamepad inputs of one action; <see cref="Key.None"/> and <see cref="PadInput.None"/> leave a slot empty.</summary>
public readonly record struct Binding(Key Key, Key AltKey = Key.None, PadInput Pad = PadInput.None, PadInput AltPad = PadInput.None)
{
    public const int KeySlots = 2;
    public const int PadSlots = 2;

    public Key KeyAt(int slot) => slot == 0 ? Key : AltKey;
    public PadInput PadAt(int slot) => slot == 0 ? Pad : AltPad;
    public Binding WithKey(int slot, Key key) => slot == 0 ? this with { Key = key } : this with { AltKey = key };
    public Binding WithPad(int slot, PadInput pad) => slot == 0 ? this with { Pad = pad } : this with { AltPad = pad };
    public bool HasKey => Key != Key.None || AltKey != Key.None;
}

/// <summary>
/// Actions by number, each bound to keys and gamepad inputs, read as a value in 0..1 (a key or a button is 0 or 1, a
/// trigger or stick direction is analogue past the input's dead zone). Holds no knowledge of what the actions mean:
/// the game numbers them, fills the table and changes it when the player rebinds.
/// </summary>
public sealed class ActionMap
{
    private readonly Binding[] _bindings;

    public ActionMap(int count) => _bindings = new Binding[count];

    public int Count => _bindings.Length;

    public Binding this[int action]
    {
        get => _bindings[action];
        set => _bindings[action] = value;
    }

    /// <summary>Bumped by every change, so readers that cache labels know to refresh them.</summary>
    public int Version { get; private set; }

    public void Changed() => Version++;

    private int _suspenders;

    /// <summary>
    /// While a menu that the keyboard and gamepad steer is open over the play, every action reads as let go, so moving
    /// through the menu drives nothing. Each <see cref="Suspend"/> is ended by one <see cref="Resume"/>.
    /// </summary>
    public bool Suspended => _suspenders > 0;

    public void Suspend() => _suspenders++;

    public void Resume() => _suspenders = Math.Max(0, _suspenders - 1);

    /// <summary>The action's strength this frame: the strongest of its keys and (with a gamepad connected) its pad inputs.</summary>
    public float Value(InputState input, int action) => MathF.Max(KeyValue(input, action), PadValue(input, action));

    /// <summary>1 while one of the action's keys is held, else 0.</summary>
    public float KeyValue(InputState input, int action) => Suspended ? 0f : KeysOf(input, _bindings[action]);

    /// <summary>The strongest of the action's pad inputs (0 without a gamepad): analogue for triggers and sticks.</summary>
    public float PadValue(InputState input, int action) => Suspended ? 0f : PadOf(input, _bindings[action]);

    /// <summary>Held past half way (a key or button held, a trigger or stick pushed past the middle).</summary>
    public bool Held(InputState input, int action) => Value(input, action) >= 0.5f;

    /// <summary>
    /// Went down this frame: a key or button pressed, or a trigger or stick that crossed the middle. With
    /// <paramref name="evenSuspended"/> it reads through a suspension (the keys of the menu that suspends the rest).
    /// </summary>
    public bool Pressed(InputState input, int action, bool evenSuspended = false)
    {
        if (Suspended && !evenSuspended) return false;
        var b = _bindings[action];
        if (Down(input, b.Key) || Down(input, b.AltKey)) return true;
        return input.GamepadConnected && (input.PadPressed(b.Pad) || input.PadPressed(b.AltPad));
    }

    /// <summary>Whether a key or (with a gamepad connected) a pad input of <paramref name="b"/> is held past half way, suspended or not.</summary>
    public static bool HeldBy(InputState input, Binding b) => MathF.Max(KeysOf(input, b), PadOf(input, b)) >= 0.5f;

    private static float KeysOf(InputState input, Binding b) => Held(input, b.Key) || Held(input, b.AltKey) ? 1f : 0f;

    private static float PadOf(InputState input, Binding b) =>
        input.GamepadConnected ? MathF.Max(input.PadValue(b.Pad), input.PadValue(b.AltPad)) : 0f;

    /// <summary>An axis in −1..1 from two opposite actions.</summary>
    public float Axis(InputState input, int plus, int minus) => Value(input, plus) - Value(input, minus);

    private static bool Held(InputState input, Key key) => key != Key.None && input.GetKey(key);
    private static bool Down(InputState input, Key key) => key != Key.None && input.GetKeyDown(key);
}
