using DockyardHaul.Game;
using Keel.Audio;
using Keel.UI;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// Tells the player a marker was reached: each time the count of open objectives drops, the chime plays and the
/// instruction bar flashes green and fades back. Checked after each frame's updates.
/// </summary>
public sealed class MarkerReachedCue : Behaviour
{
    public const float FlashSeconds = 0.8f;

    public AudioSource? Chime;
    public Panel? Bar;
    public Rgba Flash;

    private Rgba _rest;
    private int _open = -1;
    private float _flash;

    protected override void Start()
    {
        if (Bar != null) _rest = Bar.Color;
    }

    protected override void LateUpdate()
    {
        int open = GameMannager.Instance.Objectives;
        if (_open >= 0 && open < _open)
        {
            Chime?.Play();
            _flash = FlashSeconds;
        }
        _open = open;
        if (Bar == null || _flash <= 0f) return;
        _flash = MathF.Max(0f, _flash - Runtime.Time.DeltaTime);
        float k = _flash / FlashSeconds;
        Bar.Color = new Rgba(Mix(_rest.R, Flash.R, k), Mix(_rest.G, Flash.G, k), Mix(_rest.B, Flash.B, k), Mix(_rest.A, Flash.A, k));
    }

    private static float Mix(float a, float b, float k) => a + (b - a) * k;
}
