using DockyardHaul.Content.Ui;
using Keel.Audio;
using Keel.Effects;
using Keel.Input;
using Keel.UI;
using static DockyardHaul.Content.Ui.UiKit;

namespace DockyardHaul.Content.Crane;

/// <summary>
/// The crane's panel, shown instead of the truck's during the crane phase: a stick on the left that slews the arm
/// ("Horizontal") and runs the dolly ("Vertical"), a hook slider on the right ("UpDown"), the attach and release
/// buttons between them, a hint over the stick at the start, and a line of the keys that do the same.
/// </summary>
public static class CranePanel
{
    public const float HintSeconds = 6f;
    private static readonly Rgba Pad = Rgba.Hex(0x0B1A28, 0.55f), Knob = Rgba.Hex(0xF29E4C, 0.95f);

    public sealed record Built(SceneObject Controls, SceneObject AttachButton, SceneObject DeattachButton, SceneObject HintIcon, Joystick Stick, Joystick HookSlider);

    public static Built Build(Runtime runtime, AudioSource click, Action attach, Action deattach)
    {
        var canvas = Canvas(runtime, "CraneCanvas", sortOrder: 6).Transform;
        var controls = Fill(canvas, "CraneControls");
        var root = controls.Transform;

        var stick = Stick(root, "CraneStick", BottomLeft, new Vector2(40, 40), new Vector2(250, 250), new Vector2(100, 100), "Horizontal", "Vertical");
        Label(root, "StickCaption", "SLEW / DOLLY", BottomLeft, new Vector2(40, 296), new Vector2(250, 30), 20f, Theme.Text);
        // Short enough that its caption stays clear of the load counter under the minimap.
        var slider = Stick(root, "HookSlider", BottomRight, new Vector2(-50, 40), new Vector2(110, 240), new Vector2(100, 70), null, "UpDown");
        Label(root, "HookCaption", "HOOK", BottomRight, new Vector2(-50, 286), new Vector2(110, 30), 20f, Theme.Text);

        var attachButton = UiKit.Button(root, "AttachButton", "ATTACH", Bottom, new Vector2(-120, 40), new Vector2(210, 84), Theme.Action, attach, click);
        var releaseButton = UiKit.Button(root, "DeattachButton", "RELEASE", Bottom, new Vector2(120, 40), new Vector2(210, 84), Theme.Success, deattach, click);
        attachButton.Object.SetActive(false);
        releaseButton.Object.SetActive(false);
        var keys = Panel(root, "CraneKeysBox", Top, new Vector2(0, -216), new Vector2(760, 32), Theme.PanelDark, 16f);
        keys.RaycastTarget = false;
        KeyHelp.On(Label(keys.Transform, "CraneKeys", "", Center, Vector2.Zero, new Vector2(740, 28), 17f, Theme.TextSoft),
            "[SlewLeft:1] [SlewRight:1] [DollyOut:1] [DollyIn:1]: slew and dolly    [HookUp:1] / [HookDown:1]: hook    [Attach:1]: attach / release");

        var hint = Group(root, "CraneHint", BottomLeft, new Vector2(60, 330), new Vector2(420, 120));
        var hintPanel = hint.AddComponent<Panel>();
        hintPanel.Color = Theme.PanelDark;
        hintPanel.CornerRadius = 14f;
        hintPanel.RaycastTarget = false;
        var text = Label(hint.Transform, "HintText", "Drag the stick to swing the arm over the container, then lower the hook onto it.",
            Center, Vector2.Zero, new Vector2(400, 110), 21f, Theme.Text);
        text.Wrap = true;
        hint.AddComponent<Animator>().AddState("Hint", HintSeconds, isDefault: true);
        hint.AddComponent<HintPulse>().Target = hintPanel;
        hint.SetActive(false);

        var presses = controls.AddComponent<CranePanelKeys>();
        presses.Attach = attachButton;
        presses.Release = releaseButton;
        controls.SetActive(false);
        return new Built(controls, attachButton.Object, releaseButton.Object, hint, stick, slider);
    }

    private static Joystick Stick(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 knobSize, string? horizontal, string? vertical)
    {
        var pad = Panel(parent, name, anchor, position, size, Pad, MathF.Min(size.X, size.Y) / 2f);
        pad.Rect.Pivot = anchor;
        var knob = Panel(pad.Transform, name + "Knob", Center, Vector2.Zero, knobSize, Knob, MathF.Min(knobSize.X, knobSize.Y) / 2f);
        knob.RaycastTarget = false;
        var stick = pad.Object.AddComponent<Joystick>();
        stick.HorizontalAxis = horizontal;
        stick.VerticalAxis = vertical;
        stick.Knob = knob.Rect;
        return stick;
    }
}

/// <summary>The attach / release binding (Space, Enter or the south button by default) presses the release button when it is shown, else the attach button.</summary>
public sealed class CranePanelKeys : Behaviour
{
    public Button? Attach, Release;

    protected override void Update()
    {
        if (!Game.PlayerControls.Of(Runtime).Pressed(Game.GameAction.Attach)) return;
        if (Release is { } release && release.Object.ActiveInHierarchy) release.Click();
        else if (Attach is { } attach && attach.Object.ActiveInHierarchy) attach.Click();
    }
}

/// <summary>Pulses a hint's backing so the eye finds it while it is shown.</summary>
public sealed class HintPulse : Behaviour
{
    public Panel? Target;

    protected override void Update()
    {
        if (Target == null) return;
        float glow = 0.5f + 0.5f * MathF.Sin((float)Runtime.Time.GameTime * 5f);
        Target.Color = Rgba.Hex(0x0B1A28, 0.7f + 0.2f * glow);
    }
}
