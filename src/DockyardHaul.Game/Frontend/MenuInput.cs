using DockyardHaul.Game;
using Keel.Input;
using Keel.UI;

namespace DockyardHaul.Frontend;

/// <summary>A menu step the keyboard or gamepad asked for this frame.</summary>
public enum MenuStep { None, Up, Down, Left, Right, Confirm, Back }

/// <summary>
/// The keys that steer menus, as bound (arrows or the d-pad or the left stick move, Enter or the south button
/// confirm, by default); Escape, start or the east button go back, always. One press serves one menu: the first menu to use a frame's press takes
/// it, so the screen that a press closes does not hand the same press to the screen beneath.
/// </summary>
public static class MenuInput
{
    private sealed class Latch
    {
        public long TakenInFrame = -1;
    }

    public static MenuStep Read(Runtime runtime)
    {
        var input = runtime.Input;
        if (runtime.Suspended) return MenuStep.None;
        if (input.GetKeyDown(Key.Escape) || Pad(input, PadInput.Start) || Pad(input, PadInput.East)) return MenuStep.Back;
        var controls = PlayerControls.Of(runtime);
        if (controls.MenuPressed(GameAction.MenuConfirm)) return MenuStep.Confirm;
        if (controls.MenuPressed(GameAction.MenuUp)) return MenuStep.Up;
        if (controls.MenuPressed(GameAction.MenuDown)) return MenuStep.Down;
        if (controls.MenuPressed(GameAction.MenuLeft)) return MenuStep.Left;
        if (controls.MenuPressed(GameAction.MenuRight)) return MenuStep.Right;
        return MenuStep.None;
    }

    private static bool Pad(InputState input, PadInput pad) => input.GamepadConnected && input.PadPressed(pad);

    /// <summary>Claims this frame's press for one menu; false when another menu already used it.</summary>
    public static bool Take(Runtime runtime)
    {
        var latch = runtime.Services.GetOrCreate(static () => new Latch());
        if (latch.TakenInFrame == runtime.Time.FrameCount) return false;
        latch.TakenInFrame = runtime.Time.FrameCount;
        return true;
    }

    /// <summary>Whether a menu already used this frame's press.</summary>
    public static bool Taken(Runtime runtime) => runtime.Services.Get<Latch>() is { } latch && latch.TakenInFrame == runtime.Time.FrameCount;
}

/// <summary>
/// Keyboard and gamepad for a menu of buttons: up and down (or left and right) move the ring from button to button,
/// confirm presses the ringed one. Steps aside while one of <see cref="Blockers"/> (a dialog, the settings screen) is
/// open. Over play (<see cref="OverPlay"/>) the driving actions read as let go while it is open, so the arrows move
/// the ring and not the truck. A fresh press of the back key presses <see cref="BackButton"/>, so Escape closes what
/// Escape opened.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    public Button[] Buttons = [];
    public SceneObject?[] Blockers = [];
    public bool OverPlay;
    public Button? BackButton;

    private int _focus;
    private bool _suspending;
    private long _openedInFrame;

    protected override void OnEnable()
    {
        _focus = 0;
        _openedInFrame = Runtime.Time.FrameCount;
        if (OverPlay)
        {
            PlayerControls.Of(Runtime).Map.Suspend();
            _suspending = true;
        }
    }

    protected override void OnDisable()
    {
        foreach (var b in Buttons) if (b.IsAlive()) b.Focused = false;
        if (_suspending) PlayerControls.Of(Runtime).Map.Resume();
        _suspending = false;
    }

    protected override void Update()
    {
        bool blocked = false;
        foreach (var b in Blockers) blocked |= b.IsAlive() && b.ActiveInHierarchy;
        if (blocked || Buttons.Length == 0)
        {
            ShowFocus(-1);
            return;
        }
        // Not in the frame the menu opened: the press that opened it must not close it again.
        if (BackButton.IsAlive() && Runtime.Time.FrameCount > _openedInFrame && BackKey.Pressed(Runtime) && BackKey.IsDown(Runtime))
        {
            BackKey.Swallow(Runtime);
            BackButton.Click();
            return;
        }
        var step = MenuInput.Read(Runtime);
        if (step is MenuStep.Up or MenuStep.Left) Move(-1);
        else if (step is MenuStep.Down or MenuStep.Right) Move(1);
        else if (step == MenuStep.Confirm && Live(_focus) && MenuInput.Take(Runtime))
        {
            ShowFocus(_focus);
            Buttons[_focus].Click();
            return;
        }
        if (!Live(_focus)) Move(1);
        ShowFocus(_focus);
    }

    private void Move(int dir)
    {
        if (MenuInput.Taken(Runtime)) return;
        for (int i = 1; i <= Buttons.Length; i++)
        {
            int next = ((_focus + dir * i) % Buttons.Length + Buttons.Length) % Buttons.Length;
            if (!Live(next)) continue;
            _focus = next;
            return;
        }
    }

    private bool Live(int i) => i >= 0 && i < Buttons.Length && Buttons[i].IsAlive() && Buttons[i].Object.ActiveInHierarchy && Buttons[i].Interactable;

    private void ShowFocus(int index)
    {
        for (int i = 0; i < Buttons.Length; i++) if (Buttons[i].IsAlive()) Buttons[i].Focused = i == index;
    }
}
