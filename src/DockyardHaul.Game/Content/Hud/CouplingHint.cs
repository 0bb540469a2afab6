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

    // The level's trailer (tag "Trailer") waits with its controller off; coupling switches the controller on.
    private bool HasTrailer() =>
        Runtime.FindWithTag("Trailer")?.GetComponent<Vehicle.TrailerController>() is { Enabled: false } && !CranePhase() && !DrivingForkLift();

    private bool CranePhase() =>
        Runtime.FindWithTag(Game.GameMannager.GameControllerTag)?.GetComponent<Game.GamePlayController>()?.CraineRef is { IsActiveAndEnabled: true };

    private bool DrivingForkLift()
    {
        _camera ??= Runtime.FindObjectOfType<Camera.BikeCamera>();
        return _camera?.CarControllerScript is { LiftObj: not null };
    }
}
