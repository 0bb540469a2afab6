using DockyardHaul.Game;
using Keel.Audio;

namespace DockyardHaul.Frontend;

/// <summary>The main menu: loads the progress if no scene has, shows a banner, and offers play, exit, rate, more games and privacy.</summary>
public sealed class MainMenuController : Behaviour
{
    public const float BannerDelay = 0.5f;

    public int NextScene;
    public SceneObject? ExitPannel;
    public SceneObject? ReplaysPanel;
    public SceneObject? SettingsPanel;
    public SceneObject? ClickSound;

    protected override void Start()
    {
        Runtime.Time.TimeScale = 1f;
        if (!GameMannager.Instance.Initialized) InitializeGame();
        Invoke(nameof(ShowBanner), BannerDelay);
    }

    public void InitializeGame() => ProgressInitialization.Run();

    public void ShowBanner() => AdRequests.Of(Runtime)?.ShowBanner();

    /// <summary>The back key shows the exit panel (and keeps it shown while held); it asks for no ad.</summary>
    protected override void Update()
    {
        // The back key closes the replay list or the settings first.
        if (BackKey.IsDown(Runtime) && ReplaysPanel is not { ActiveSelf: true } && SettingsPanel is not { ActiveSelf: true }) ExitPannel?.SetActive(true);
    }

    public void InitilizeUI() => ExitPannel?.SetActive(false);

    public void PlayButton() => Runtime.Scenes.LoadScene(NextScene);

    public void Exit()
    {
        ExitPannel?.SetActive(true);
        AdRequests.Of(Runtime)?.ShowAppLovin();
    }

    public void ExitButton() => Runtime.Platform.Quit();

    public void ClickSoundPlay() => ClickSound?.GetComponent<AudioSource>()?.Play();

    public void PrivacyPolicy() => AdRequests.Of(Runtime)?.PrivacyPolicy();

    public void MoreApps() => AdRequests.Of(Runtime)?.MoreApps();

    public void RateUs() => AdRequests.Of(Runtime)?.RateUs();
}
