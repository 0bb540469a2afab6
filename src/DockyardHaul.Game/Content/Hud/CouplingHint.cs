using DockyardHaul.Game;

namespace DockyardHaul.Content.Hud;

/// <summary>
/// The coupling steps on screen: the coupling help binding (H by default) shows and hides them while a loose trailer
/// waits to be coupled; the note <see cref="Prompt"/> tells the key meanwhile. Both go once the trailer is on the
/// hitch, and while the crane is worked or the fork-lift driven (the truck's view and controls are away then).
/// </summary>
public sealed class CouplingHint : Behaviour
{
    public SceneObject? Panel;
    public SceneObject? Prompt;
    private Camera.BikeCamera? _camera;
    private Vehicle.TrailerController? _trailer;
    private Game.GamePlayController? _controller;

    protected override void Start()
    {
        Panel?.SetActive(false);
        Prompt?.SetActive(HasTrailer());
    }

    protected override void Update()
    {
        bool trailer = HasTrailer();
        if (Prompt != null && Prompt.ActiveSelf != trailer) Prompt.SetActive(trailer);
        if (!trailer)
        {
            if (Panel != null && Panel.ActiveSelf) Panel.SetActive(false);
            return;
        }
        if (PlayerControls.Of(Runtime).Pressed(GameAction.CouplingHelp) && Panel != null) Panel.SetActive(!Panel.ActiveSelf);
    }

    // The level's trailer (tag "Trailer") waits with its controller off; coupling switches the controller on. The
    // trailer, the game controller and the camera are found once and again only after one is gone, not every frame.
    private bool HasTrailer() => WaitingTrailer() && !CranePhase() && !DrivingForkLift();

    private bool WaitingTrailer()
    {
        if (!_trailer.IsAlive()) _trailer = Runtime.FindWithTag("Trailer")?.GetComponent<Vehicle.TrailerController>();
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
