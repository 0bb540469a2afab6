using DockyardHaul.Game;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// The coupling steps on screen: the coupling help binding (H by default) shows and hides them while a loose trailer
/// waits to be coupled; the note <see cref="Prompt"/> tells the key meanwhile. Both go once the trailer is on the
/// hitch, and while the crane is worked or the fork-lift driven (the truck's view and controls are away then). While
/// the truck stands in the bay with its hitch out of reach of the kingpin, <see cref="Guide"/> takes the note's place
/// and says which way to go.
/// </summary>
public sealed class CouplingHint : Behaviour
{
    public const string ReverseCloser = "REVERSE CLOSER: THE HITCH IS SHORT OF THE TRAILER";
    public const string PullForward = "TOO FAR BACK: PULL FORWARD A LITTLE";
    public const string LineUp = "OFF TO THE SIDE: PULL FORWARD AND LINE UP";

    public SceneObject? Panel;
    public SceneObject? Prompt;
    public SceneObject? Guide;
    public Keel.UI.Label? GuideText;
    private Camera.BikeCamera? _camera;
    private Vehicle.TrailerController? _trailer;
    private Cargo.checker? _space;
    private Game.GamePlayController? _controller;

    protected override void Start()
    {
        Panel?.SetActive(false);
        Guide?.SetActive(false);
        Prompt?.SetActive(HasTrailer());
    }

    protected override void Update()
    {
        bool trailer = HasTrailer();
        string? guide = trailer ? GuideFor(_space) : null;
        Show(Guide, guide != null);
        if (guide != null && GuideText != null && !ReferenceEquals(GuideText.Text, guide)) GuideText.Text = guide;
        Show(Prompt, trailer && guide == null);
        if (!trailer)
        {
            if (Panel != null && Panel.ActiveSelf) Panel.SetActive(false);
            return;
        }
        if (PlayerControls.Of(Runtime).Pressed(GameAction.CouplingHelp) && Panel != null) Panel.SetActive(!Panel.ActiveSelf);
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown) o.SetActive(shown);
    }

    /// <summary>Which way the truck must go for its hitch to come under the kingpin, or null while nothing needs saying.</summary>
    public static string? GuideFor(Cargo.checker? space)
    {
        if (space is not { IsActiveAndEnabled: true, OutOfReach: true }) return null;
        var (ahead, aside) = space.HitchOffset;
        if (MathF.Abs(aside) > MathF.Abs(ahead)) return LineUp;
        return ahead > 0f ? ReverseCloser : PullForward;
    }

    // The level's trailer (tag "Trailer") waits with its controller off; coupling switches the controller on. The
    // trailer (with its park space), the game controller and the camera are found once and again only after one is
    // gone, not every frame.
    private bool HasTrailer() => WaitingTrailer() && !CranePhase() && !DrivingForkLift();

    private bool WaitingTrailer()
    {
        if (!_trailer.IsAlive())
        {
            _trailer = Runtime.FindWithTag("Trailer")?.GetComponent<Vehicle.TrailerController>();
            _space = _trailer?.TrailerParkSpace?.GetComponent<Cargo.checker>();
        }
        return _trailer is { Enabled: false };
    }

    private bool CranePhase()
    {
        if (!_controller.IsAlive())
            _controller = Runtime.FindWithTag(Game.GameMannager.GameControllerTag)?.GetComponent<Game.GamePlayController>();
        return _controller?.CraineRef is { IsActiveAndEnabled: true };
    }

    private bool DrivingForkLift()
    {
        if (!_camera.IsAlive()) _camera = Runtime.FindObjectOfType<Camera.BikeCamera>();
        return _camera?.CarControllerScript is { LiftObj: not null };
    }
}
