using DockyardHaul.Cargo;
using Keel.Effects;
using Keel.UI;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// The screen fader (tag "Fader"): a full-screen black panel whose animation controller plays "Fade" on its trigger,
/// darkening to black in the first half and clearing in the second. Whatever changes behind it at the middle (a
/// camera or vehicle hand-over) is never seen happening. It never takes the pointer.
/// </summary>
public sealed class ScreenFader : Behaviour
{
    public const string FaderTag = LoadTrigger.FaderTag;
    public const string FadeState = "Fade";
    public const string IdleState = "Clear";

    /// <summary>Whole fade in seconds; the screen is black at its middle.</summary>
    public const float FadeSeconds = 2f * LoadTrigger.FadeCover;

    public Panel? Overlay;
    public Animator? Anim;

    /// <summary>Opacity of the fader now (0 clear, 1 black).</summary>
    public float Opacity { get; private set; }

    public static SceneObject Build(Runtime runtime)
    {
        var canvas = Ui.UiKit.Canvas(runtime, "FaderCanvas", sortOrder: 50);
        canvas.Tag = FaderTag;
        var anim = canvas.AddComponent<Animator>();
        anim.AddState(IdleState, 0f, isDefault: true).AddState(FadeState, FadeSeconds, next: IdleState).OnTrigger(LoadTrigger.FadeTrigger, FadeState);
        var overlay = Ui.UiKit.Dimmer(canvas.Transform, "FadeOverlay", Rgba.Black.WithAlpha(0f));
        overlay.RaycastTarget = false;
        var fader = canvas.AddComponent<ScreenFader>();
        fader.Overlay = overlay;
        fader.Anim = anim;
        return canvas;
    }

    protected override void LateUpdate()
    {
        if (Anim == null || Overlay == null) return;
        float t = Anim.CurrentState == FadeState ? Anim.NormalizedTime : 1f;
        Opacity = Anim.CurrentState == FadeState ? 1f - MathF.Abs(2f * t - 1f) : 0f;
        Overlay.Color = Rgba.Black.WithAlpha(Opacity);
        Overlay.Object.SetActive(Opacity > 0f);
    }
}
