using System.Collections;
using DockyardHaul.Game;
using Keel.Audio;
using Keel.UI;

namespace DockyardHaul.Frontend;

/// <summary>
/// The level buttons: open up to the highest unlocked level (with locking), locked look beyond; choosing an open
/// level stores it in the session record and loads the gameplay scene in the background.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public int NextScene;
    public int previousScene;
    public SceneObject? LoadingScreen;
    public SceneObject? LevelPannel;
    public Image? fillBar;
    public string? LockedImage;
    public SceneObject? LevelLockedDailouge;
    public Label? Coins;
    public List<Button> Levels = new();
    public bool Locked;
    public int playableLevels;

    /// <summary>How many levels the gameplay scene defines; a level beyond it is never started.</summary>
    public int definedLevels;

    /// <summary>Level numbers (1-based) within <see cref="definedLevels"/> that are planned but not built: never opened, never started.</summary>
    public List<int> comingSoon = new();

    public SceneObject? clickSound;
    public LoadOperation? async;

    protected override void Start()
    {
        if (fillBar != null) fillBar.FillAmount = 0f;
        LoadingScreen?.SetActive(false);
        LevelLockedDailouge?.SetActive(false);
        if (!GameMannager.Instance.Initialized)
        {
            InitialzeGame();
            Runtime.Log.Info("1");
        }
        LevelInitilization();
        OnclickListner();
        ShowCoins();
        AdRequests.Of(Runtime)?.ShowInterstitial_Admob();
    }

    public void InitialzeGame() => ProgressInitialization.Run();

    /// <summary>Open buttons become interactable; locked ones get the locked picture and lose their number.</summary>
    public void LevelInitilization()
    {
        int unlocked = UserData.Instance.UnlockedLevelIndex;
        for (int i = 0; i < Levels.Count; i++)
        {
            var button = Levels[i];
            if (comingSoon.Contains(i + 1)) continue;
            bool open = Locked ? i < unlocked && i < playableLevels : i < playableLevels;
            if (open)
            {
                button.Interactable = true;
                continue;
            }
            var image = button.Object.GetComponent<Image>();
            if (image == null) continue;
            image.OverrideSprite = LockedImage;
            image.Object.GetComponentInChildren<Label>()?.Object.SetActive(false);
        }
    }

    public void OnclickListner()
    {
        for (int i = 0; i < Levels.Count; i++)
        {
            int level = i + 1;
            Levels[i].AddClick(() => PlayButton(level));
        }
    }

    /// <summary>Starts <paramref name="level"/> (1-based), shows the locked dialog, or refuses a level the gameplay scene lacks.</summary>
    public void PlayButton(int level)
    {
        if (level < 1 || level > definedLevels)
        {
            Runtime.Log.Error($"Level {level} cannot be started: the gameplay scene defines levels 1 to {definedLevels}.");
            return;
        }
        if (comingSoon.Contains(level))
        {
            Runtime.Log.Error($"Level {level} cannot be started: it is coming soon.");
            return;
        }
        if (Locked && UserData.Instance.UnlockedLevelIndex < level)
        {
            LevelLockedDailouge?.SetActive(true);
            return;
        }
        var session = GameMannager.Instance;
        session.CurrentLevel = level;
        session.GameSession = 1;
        LoadingScreen?.SetActive(true);
        StartLoad(NextScene);
    }

    public IEnumerator LevelStart(int next)
    {
        async = Runtime.Scenes.LoadSceneAsync(next);
        if (async != null) yield return async;
    }

    public void ShowCoins()
    {
        if (Coins != null) Coins.Text = UserData.Instance.coins.ToString();
    }

    public void BackButton() => Runtime.Scenes.LoadScene(previousScene);

    public void ClickSoundPlay() => clickSound?.GetComponent<AudioSource>()?.Play();

    protected override void Update()
    {
        if (BackKey.IsDown(Runtime))
        {
            StartLoad(previousScene);
            LoadingScreen?.SetActive(true);
        }
        LoadingBar.Show(fillBar, async);
    }

    // One load at a time: a held back key must not start a load per frame (each would replace the running one).
    private void StartLoad(int buildIndex)
    {
        if (async != null || Runtime.Scenes.ChangePending) return;
        StartRoutine(LevelStart(buildIndex));
    }
}
