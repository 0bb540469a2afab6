namespace Keel.Input;

/// <summary>
/// What the player is pressing this frame. A backend (or a test) writes raw states before the frame; the named
/// axes "Horizontal" and "Vertical" are then composed from arrow keys, WASD and the gamepad's left stick.
/// Screen points are pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _heldBefore = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseBefore = new bool[3];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _padBefore = new bool[(int)PadButton.Count];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();

    public Vector2 PointerPosition { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public bool GamepadConnected { get; set; }
    public float MouseWheel { get; set; }

    /// <summary>Device tilt stand-in (x = left/right lean), in g like an accelerometer; composed by the backend.</summary>
    public Vector3 Acceleration { get; set; } = new(0, -1, 0);

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public void ClearTouches() => _touches.Clear();
    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void SetKey(Key key, bool held) => _held[(int)key] = held;
    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _held[(int)key] && !_heldBefore[(int)key];
    public bool GetKeyUp(Key key) => !_held[(int)key] && _heldBefore[(int)key];

    public void SetMouseButton(MouseButton b, bool held) => _mouse[(int)b] = held;
    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_mouseBefore[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _mouseBefore[(int)b];

    public void SetPadButton(PadButton b, bool held) => _pad[(int)b] = held;
    public bool GetPadButton(PadButton b) => _pad[(int)b];
    public bool GetPadButtonDown(PadButton b) => _pad[(int)b] && !_padBefore[(int)b];

    /// <summary>A named axis in −1..1; unknown names read 0.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>Publishes a virtual axis (on-screen joysticks, tilt stand-in).</summary>
    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>Called by the runtime at the start of each frame, after the backend wrote the raw states.</summary>
    internal void ComposeAxes()
    {
        float h = (GetKey(Key.Right) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.Left) || GetKey(Key.A) ? 1f : 0f);
        float v = (GetKey(Key.Up) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.Down) || GetKey(Key.S) ? 1f : 0f);
        h += Deadzone(LeftStick.X);
        v += Deadzone(LeftStick.Y);
        _axes["Horizontal"] = Math.Clamp(h, -1f, 1f);
        _axes["Vertical"] = Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Called at the end of each frame so that "pressed this frame" reads true for exactly one frame.</summary>
    internal void EndFrame()
    {
        Array.Copy(_held, _heldBefore, _held.Length);
        Array.Copy(_mouse, _mouseBefore, _mouse.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        MouseWheel = 0f;
    }

    /// <summary>Releases everything (focus lost, tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        LeftStick = RightStick = Vector2.Zero;
        _touches.Clear();
    }

    private static float Deadzone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;
}
