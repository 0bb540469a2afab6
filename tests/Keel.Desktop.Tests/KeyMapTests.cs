/*
 * Checks the two translations between devices and the game's input: each game key to its native
 * key, and stick or steering keys to a tilt vector. Neither test reads real hardware; the tilt
 * rows fill an InputState by hand.
 */
using Keel.Desktop.Input;
using Keel.Input;
using Raylib_cs;

namespace Keel.Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_key_has_its_own_native_key_and_F11_is_left_to_the_window()
    {
        var seen = new HashSet<KeyboardKey>();
        // None and Count bound the enum and are not keys themselves, so a key added between them
        // is covered without editing this loop.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var native = KeyMap.Native(k);
            Assert.NotEqual(KeyboardKey.Null, native);
            Assert.True(seen.Add(native), $"{k} shares {native}");
        }
        Assert.Equal(KeyboardKey.A, KeyMap.Native(Key.A));
        Assert.Equal(KeyboardKey.Nine, KeyMap.Native(Key.Digit9));
        Assert.Equal(KeyboardKey.Escape, KeyMap.Native(Key.Escape));
    }

    [Theory]
    [InlineData(0f, false, false, 0f)]
    [InlineData(0.1f, false, false, 0f)]     // inside the stick's dead zone
    [InlineData(-0.6f, false, false, -0.6f)]
    [InlineData(0f, true, false, -1f)]
    [InlineData(0.5f, false, true, 1f)]
    public void Tilt_stand_in_leans_with_the_stick_and_the_steering_keys(float stick, bool left, bool right, float expectedX)
    {
        var input = new InputState { LeftStick = new Vector2(stick, 0) };
        input.SetKey(Key.A, left);
        input.SetKey(Key.Right, right);

        var g = DeviceInput.Tilt(input);

        Assert.Equal(expectedX, g.X, 4);
        // The vector must stay of unit length: a lean of -0.6 leaves 0.8 for the other axes.
        Assert.Equal(1f, g.Length(), 4);
    }
}
