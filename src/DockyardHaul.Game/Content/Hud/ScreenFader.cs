using DockyardHaul.Content.Ui;
using Keel.Effects;
using Keel.UI;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// The screen fader (tag "Fader"): its animator's trigger "Fade" plays a fade to black and back, during which the
/// level changes what the player sees (the vehicle handed over, a crane phase ended).
/// </summary>
public sealed class ScreenFader : Behaviour
{
    public const string FaderTag = "Fader";
    public const string FadeTrigger = "Fade";
    public const string FadeState = "FadeOutIn";
    public const float FadeSeconds = 1.2f;

    public Animator? Anim;
    public Panel? Curtain;

    /// <summary>The fader on its own canvas over everything else, clear until a level sets its trigger.</summary>
    public static ScreenFader Build(Runtime runtime)
    {
        var canvas = UiKit.Canvas(runtime, "FaderCanvas", sortOrder: 50);
        canvas.Tag = FaderTag;
        var fader = canvas.AddComponent<ScreenFader>();
        fader.Anim = canvas.AddComponent<Animator>();
        fader.Anim.AddState("Clear", 0f, isDefault: true).AddState(FadeState, FadeSeconds, next: "Clear").OnTrigger(FadeTrigger, FadeState);
        fader.Curtain = UiKit.Dimmer(canvas.Transform, "Curtain", Rgba.Hex(0x000000, 0f));
        fader.Curtain.Object.SetActive(false);
        return fader;
    }

    // Dark in the middle of the state: in, black, out.
    protected override void Update()
    {
        if (Anim == null || Curtain == null) return;
        bool fading = Anim.CurrentState == FadeState;
        if (Curtain.Object.ActiveSelf != fading) Curtain.Object.SetActive(fading);
        if (!fading) return;
        float t = Anim.NormalizedTime;
        float dark = Mathx.Clamp01(1.6f - MathF.Abs(2f * t - 1f) * 1.6f);
        Curtain.Color = Rgba.Hex(0x000000, dark);
    }
}
