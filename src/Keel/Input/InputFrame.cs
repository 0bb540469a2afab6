/*
 * Holds one frame of raw input as packed bits, numbers and a touch list, moved between a live
 * InputState and a line of text. Capture fills the instance from the state and ApplyTo pushes it
 * back through the same state's setters; neither touches the composed axes, which InputState works
 * out afterwards from the raw values. Write and Parse share one fixed field order, so a change to
 * either, or to the stored fields, has to be made in both, and in Capture, ApplyTo, CopyFrom and
 * Equals. Floats travel and compare as bit patterns, so no rounding comes between a recording and
 * its replay.
 */
using System.Globalization;
using System.Text;

namespace Keel.Input;

/// <summary>
/// Everything a backend writes into <see cref="InputState"/> before a frame: keys, mouse and pad buttons,
/// pointer, sticks, triggers, wheel, tilt, touches and the screen size. Capturing it after the backend polled and
/// writing it back before the frame reproduces what every later reader sees (axes, widgets, controls).
/// Text form: space-separated fields, floats as their exact bit patterns in hex.
/// </summary>
public sealed class InputFrame : IEquatable<InputFrame>
{
    /// <summary>
    /// Rounds up to whole 64-bit words: Key.Count is 68, so (68 + 63) / 64 gives 2.
    /// </summary>
    private const int KeyWords = ((int)Key.Count + 63) / 64;

    /// <summary>
    /// Key k is bit k % 64 of word k / 64; Key.Plus, number 66, is bit 2 of word 1. The numbers of
    /// the enum are thus part of the text form.
    /// </summary>
    private readonly ulong[] _keys = new ulong[KeyWords];
    private readonly List<Touch> _touches = new();
    /// <summary>
    /// One bit per button, at the position of its enum number.
    /// </summary>
    private int _mouse, _pad;
    private Vector2 _pointer, _screen, _leftStick, _rightStick;
    private float _leftTrigger, _rightTrigger, _wheel;
    private Vector3 _acceleration;
    private bool _gamepad;

    /// <summary>
    /// Must run before InputState.EndFrame, which sets the wheel to 0. Overwrites the whole
    /// instance, so one frame object can be reused.
    /// </summary>
    public void Capture(InputState input)
    {
        // The loop below only sets bits, so keys held in an earlier capture would stay held
        // without this.
        Array.Clear(_keys);
        for (int k = 0; k < (int)Key.Count; k++)
            if (input.GetKey((Key)k)) _keys[k / 64] |= 1UL << (k % 64);
        _mouse = 0;
        for (int b = 0; b < 3; b++) if (input.GetMouseButton((MouseButton)b)) _mouse |= 1 << b;
        _pad = 0;
        for (int b = 0; b < (int)PadButton.Count; b++) if (input.GetPadButton((PadButton)b)) _pad |= 1 << b;
        _pointer = input.PointerPosition;
        _screen = input.ScreenSize;
        _leftStick = input.LeftStick;
        _rightStick = input.RightStick;
        _leftTrigger = input.LeftTrigger;
        _rightTrigger = input.RightTrigger;
        _wheel = input.MouseWheel;
        _acceleration = input.Acceleration;
        _gamepad = input.GamepadConnected;
        _touches.Clear();
        for (int i = 0; i < input.TouchCount; i++) _touches.Add(input.GetTouch(i));
    }

    /// <summary>
    /// Writes released keys and buttons as well as held ones, so nothing held in the target
    /// beforehand survives. The previous frame's states are not part of the snapshot: GetKeyDown
    /// and its kin compare with what EndFrame last stored, so replayed frames depend on being
    /// applied in order, with EndFrame between them.
    /// </summary>
    public void ApplyTo(InputState input)
    {
        for (int k = 0; k < (int)Key.Count; k++) input.SetKey((Key)k, (_keys[k / 64] & (1UL << (k % 64))) != 0);
        for (int b = 0; b < 3; b++) input.SetMouseButton((MouseButton)b, (_mouse & (1 << b)) != 0);
        for (int b = 0; b < (int)PadButton.Count; b++) input.SetPadButton((PadButton)b, (_pad & (1 << b)) != 0);
        input.PointerPosition = _pointer;
        input.ScreenSize = _screen;
        input.LeftStick = _leftStick;
        input.RightStick = _rightStick;
        input.LeftTrigger = _leftTrigger;
        input.RightTrigger = _rightTrigger;
        input.MouseWheel = _wheel;
        input.Acceleration = _acceleration;
        input.GamepadConnected = _gamepad;
        // AddTouch appends, so touches already in the state would otherwise mix with the recorded
        // ones.
        input.ClearTouches();
        foreach (var t in _touches) input.AddTouch(t);
    }

    /// <summary>
    /// Copies the key words and touch values into this instance's own storage, so a later Capture
    /// on one frame leaves the other unchanged.
    /// </summary>
    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other._keys, _keys, KeyWords);
        _mouse = other._mouse;
        _pad = other._pad;
        _pointer = other._pointer;
        _screen = other._screen;
        _leftStick = other._leftStick;
        _rightStick = other._rightStick;
        _leftTrigger = other._leftTrigger;
        _rightTrigger = other._rightTrigger;
        _wheel = other._wheel;
        _acceleration = other._acceleration;
        _gamepad = other._gamepad;
        _touches.Clear();
        _touches.AddRange(other._touches);
    }

    /// <summary>
    /// Compares bit patterns, so 0 and −0 count as different. Touches must match in order as well
    /// as in content.
    /// </summary>
    public bool Equals(InputFrame? o)
    {
        if (o is null) return false;
        if (!_keys.AsSpan().SequenceEqual(o._keys) || _mouse != o._mouse || _pad != o._pad || _gamepad != o._gamepad) return false;
        if (!Same(_pointer, o._pointer) || !Same(_screen, o._screen) || !Same(_leftStick, o._leftStick) || !Same(_rightStick, o._rightStick)) return false;
        if (!Same(_leftTrigger, o._leftTrigger) || !Same(_rightTrigger, o._rightTrigger) || !Same(_wheel, o._wheel)) return false;
        if (!Same(_acceleration.X, o._acceleration.X) || !Same(_acceleration.Y, o._acceleration.Y) || !Same(_acceleration.Z, o._acceleration.Z)) return false;
        if (_touches.Count != o._touches.Count) return false;
        for (int i = 0; i < _touches.Count; i++)
        {
            Touch a = _touches[i], b = o._touches[i];
            if (a.Id != b.Id || a.Phase != b.Phase || !Same(a.Position, b.Position)) return false;
        }
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as InputFrame);
    /// <summary>
    /// Uses only part of what Equals compares, so equal frames hash alike, while frames that differ
    /// only in sticks or pointer share a hash. The value changes with the next Capture or CopyFrom,
    /// so a frame used as a dictionary key must not be refilled.
    /// </summary>
    public override int GetHashCode() => _keys[0].GetHashCode() ^ _mouse ^ (_pad << 3);

    // Bit for bit: a replay must see exactly the recorded numbers.
    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);
    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    /// <summary>The frame as one line of text (see the class summary).</summary>
    public void Write(StringBuilder sb)
    {
        foreach (ulong word in _keys) sb.Append(word.ToString("x", CultureInfo.InvariantCulture)).Append(' ');
        sb.Append(_mouse.ToString("x", CultureInfo.InvariantCulture)).Append(' ');
        sb.Append(_pad.ToString("x", CultureInfo.InvariantCulture)).Append(' ');
        sb.Append(_gamepad ? '1' : '0');
        // Parse reads these 14 numbers back by position.
        foreach (float f in (ReadOnlySpan<float>)[_pointer.X, _pointer.Y, _screen.X, _screen.Y, _leftStick.X, _leftStick.Y,
                     _rightStick.X, _rightStick.Y, _leftTrigger, _rightTrigger, _wheel, _acceleration.X, _acceleration.Y, _acceleration.Z])
            sb.Append(' ').Append(Bits(f));
        sb.Append(' ').Append(_touches.Count.ToString(CultureInfo.InvariantCulture));
        // Four fields per touch: id, x, y, phase. The count written before them tells Parse how
        // many groups follow.
        foreach (var t in _touches)
            sb.Append(' ').Append(t.Id.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Bits(t.Position.X))
              .Append(' ').Append(Bits(t.Position.Y)).Append(' ').Append(((int)t.Phase).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Key words, then mouse, pad and gamepad, then 14 floats, then the touch count: 2 + 3 + 14 + 1
    /// = 20.
    /// </summary>
    private const int FixedFields = KeyWords + 3 + 14 + 1;
    private const int MaxTouches = 10;

    /// <summary>Reads what <see cref="Write"/> wrote; null and the reason when a field is missing, extra or malformed.</summary>
    public static InputFrame? Parse(ReadOnlySpan<string> fields, out string? problem)
    {
        problem = null;
        var f = new InputFrame();
        // Checked before any indexing, so the reads up to the touch count cannot run past the end.
        if (fields.Length < FixedFields) return Fail(out problem, $"expected at least {FixedFields} input fields, found {fields.Length}");
        int i = 0;
        for (int w = 0; w < KeyWords; w++)
            if (!ulong.TryParse(fields[i++], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out f._keys[w])) return Fail(out problem, "malformed key field");
        // With 68 keys in 128 bits, 60 are spare, so the last word shifted right by 4 must be 0.
        // The spare > 0 test matters when the keys fill the words exactly: C# takes a 64-bit shift
        // count modulo 64, so shifting by 64 would leave the word whole and refuse valid keys.
        int spare = KeyWords * 64 - (int)Key.Count;
        if (spare > 0 && f._keys[KeyWords - 1] >> (64 - spare) != 0) return Fail(out problem, "unknown key bits");
        if (!int.TryParse(fields[i++], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out f._mouse) || (f._mouse & ~0b111) != 0) return Fail(out problem, "malformed mouse field");
        // The mask keeps the low 14 bits, one per pad button; a higher bit, including the sign bit
        // of an eight-digit value, is refused.
        if (!int.TryParse(fields[i++], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out f._pad) || (f._pad & ~((1 << (int)PadButton.Count) - 1)) != 0) return Fail(out problem, "malformed pad field");
        string g = fields[i++];
        if (g is not ("0" or "1")) return Fail(out problem, "malformed gamepad field");
        f._gamepad = g == "1";
        Span<float> v = stackalloc float[14];
        for (int k = 0; k < 14; k++)
            if (!TryBits(fields[i++], out v[k])) return Fail(out problem, "malformed number");
        f._pointer = new(v[0], v[1]);
        f._screen = new(v[2], v[3]);
        f._leftStick = new(v[4], v[5]);
        f._rightStick = new(v[6], v[7]);
        f._leftTrigger = v[8];
        f._rightTrigger = v[9];
        f._wheel = v[10];
        f._acceleration = new(v[11], v[12], v[13]);
        // NumberStyles.None admits no sign, so the count cannot be negative, and the upper limit
        // keeps the multiplication below small.
        if (!int.TryParse(fields[i++], NumberStyles.None, CultureInfo.InvariantCulture, out int touches) || touches > MaxTouches)
            return Fail(out problem, "malformed touch count");
        // Demands the exact length, so two touches need 20 + 2 * 4 = 28 fields and trailing extras
        // are refused.
        if (fields.Length != FixedFields + touches * 4) return Fail(out problem, $"expected {FixedFields + touches * 4} input fields, found {fields.Length}");
        for (int t = 0; t < touches; t++)
        {
            // An id may be negative; a phase may not, and must lie within the TouchPhase range
            // before it is cast.
            if (!int.TryParse(fields[i++], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)
                || !TryBits(fields[i++], out float x) || !TryBits(fields[i++], out float y)
                || !int.TryParse(fields[i++], NumberStyles.None, CultureInfo.InvariantCulture, out int phase) || phase > (int)TouchPhase.Ended)
                return Fail(out problem, "malformed touch");
            f._touches.Add(new Touch(id, new Vector2(x, y), (TouchPhase)phase));
        }
        return f;
    }

    /// <summary>
    /// Sets the reason and returns null together, so each refusal in Parse is a single return.
    /// </summary>
    private static InputFrame? Fail(out string? problem, string why)
    {
        problem = why;
        return null;
    }

    /// <summary>
    /// Always eight digits, zero-padded: 1 becomes 3f800000.
    /// </summary>
    public static string Bits(float f) => BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>A float written by <see cref="Bits"/>; NaN and infinities are refused (no backend writes them).</summary>
    public static bool TryBits(string s, out float value)
    {
        value = 0f;
        // The length test comes first because TryParse alone would also accept shorter hex, which
        // Bits never produces.
        if (s.Length != 8 || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)) return false;
        value = BitConverter.UInt32BitsToSingle(bits);
        return float.IsFinite(value);
    }
}
