/*
 * Runs the truck choice before gameplay, with Current as the shared index that browsing, buying,
 * confirming and the bar animation work from. Start makes sure progress is initialized, then
 * GetPlayerInfo redraws the screen from Players and the unlock flags in UserData; Next, Previous
 * and a completed purchase go through that same redraw. The redraw empties the bars and sets
 * fillValue, and Update then fills them frame by frame. Confirming a truck or holding the back key
 * leads to StartLoad, whose coroutine puts the operation in async for Update to show as loading
 * progress.
 */
using System.Collections;
using DockyardHaul.Game;
using Keel.Audio;
using Keel.UI;

namespace DockyardHaul.Frontend;

/// <summary>One truck of the selection: what it is called, costs and how it drives (0 to 100), and its model here.</summary>
public sealed class PlayerAttributes
{
    public string PlayerName = "";
    public int Price;
    public string Info = "";
    public int Speed;
    public int Handling;
    public int Steer;
    public int Power;
    public SceneObject? PlayerObject;
    public bool Locked;
    public int LevelRequiredToUnlock;
}

/// <summary>The vehicle selection's interface objects.</summary>
public sealed class SelectionElements
{
    public SceneObject? LoadingScreen;
    public Image? fillbar;
    public Image? speedBar;
    public Image? handlingBar;
    public Image? SteerBar;
    public Image? PowerBar;
    public Label? Name;
    public SceneObject? LockImage;
    public Label? CoinsText;
    public Label? PriceText;
    public Button? PlayButton;
    public SceneObject? NextButton;
    public SceneObject? PreviousButton;
    public SceneObject? PurchaseButton;
    public SceneObject? NotEnoughCoinsPannel;
    public SceneObject? ShowPlayerArea;
}

/// <summary>
/// The vehicle selection: one truck at a time with its bars, buying locked trucks with coins, confirming the
/// shown one. Opened on the way back from gameplay it shows the truck last driven.
/// </summary>
public sealed class PlayerSelection : Behaviour
{
    public int NextScene;
    public int previousScene;
    public SelectionElements SelectionUI = new();
    public List<PlayerAttributes> Players = new();
    public SceneObject? clickSound;
    /// <summary>
    /// Zero-based index into Players; the session's CurrentPlayer holds the same choice counted
    /// from one.
    /// </summary>
    public int Current;
    public LoadOperation? async;
    /// <summary>
    /// Share of the remaining distance a bar covers per second, before clamping: at 5 and a 0.02 s
    /// frame, each frame closes a tenth of the gap.
    /// </summary>
    public float lerpSpeed;
    public bool fillValue = true;

    protected override void Start()
    {
        Runtime.Time.TimeScale = 1f;
        if (SelectionUI.fillbar != null) SelectionUI.fillbar.FillAmount = 0f;
        SelectionUI.LoadingScreen?.SetActive(false);
        // Must come before GetPlayerInfo and ShowCoins, which read the unlock flags and the
        // balance from UserData.
        if (!GameMannager.Instance.Initialized) InitializeGame();
        GetPlayerInfo();
        ShowCoins();
        AdRequests.Of(Runtime)?.ShowAppLovin();
    }

    public void InitializeGame() => ProgressInitialization.Run();

    public void GetPlayerInfo()
    {
        var session = GameMannager.Instance;
        if (session.GameSession == 1)
        {
            // Undoes the +1 of PlayLevel, so a stored 3 shows index 2. The flag is then cleared so
            // that later redraws keep the truck being browsed instead of jumping back to this one.
            Current = session.CurrentPlayer - 1;
            session.GameSession = 0;
            Runtime.Time.TimeScale = 1f;
        }
        // Catches a bad index from the session or the scene, such as -1 from a CurrentPlayer of 0,
        // before Players is indexed below. An empty list ends the redraw here.
        if (Current < 0 || Current >= Players.Count)
        {
            Runtime.Log.Error($"Truck index {Current} is not in the selection (0 to {Players.Count - 1}); showing the first.");
            Current = 0;
            if (Players.Count == 0) return;
        }
        for (int i = 0; i < Players.Count; i++) Players[i].PlayerObject?.SetActive(i == Current);

        var ui = SelectionUI;
        // 0 is locked and 1 is owned; any other value, such as the -1 for an index without a flag,
        // leaves the lock, play and purchase widgets as they were.
        int unlocked = UnlockState(Current);
        if (unlocked == 0)
        {
            ui.LockImage?.SetActive(true);
            if (ui.PlayButton != null) ui.PlayButton.Interactable = false;
            ui.PurchaseButton?.SetActive(true);
        }
        else if (unlocked == 1)
        {
            ui.LockImage?.SetActive(false);
            if (ui.PlayButton != null) ui.PlayButton.Interactable = true;
            ui.PurchaseButton?.SetActive(false);
        }
        var entry = Players[Current];
        if (ui.PriceText != null) ui.PriceText.Text = entry.Price.ToString();
        if (ui.Name != null) ui.Name.Text = entry.PlayerName;
        // AnimateBars only moves bars that are below their targets, so they restart from empty;
        // otherwise a truck with lower ratings than the last would keep the old fill.
        foreach (var bar in Bars()) if (bar != null) bar.FillAmount = 0f;
        fillValue = true;
        if (Current == 0)
        {
            ui.PreviousButton?.SetActive(false);
            ui.NextButton?.SetActive(true);
        }
        else
        {
            ui.PreviousButton?.SetActive(true);
            ui.NextButton?.SetActive(Current != Players.Count - 1);
        }
    }

    public void Next()
    {
        Current++;
        GetPlayerInfo();
    }

    public void Previous()
    {
        Current--;
        GetPlayerInfo();
    }

    /// <summary>Buys the shown truck when the balance covers its price (an equal balance is enough).</summary>
    public void PurchasePlayer()
    {
        var data = UserData.Instance;
        var entry = Players[Current];
        if (data.coins < entry.Price)
        {
            SelectionUI.ShowPlayerArea?.SetActive(false);
            SelectionUI.NotEnoughCoinsPannel?.SetActive(true);
            return;
        }
        // Coins are taken inside each case, so a truck with no flag to set here costs nothing.
        switch (Current)
        {
            case 2:
                data.coins -= entry.Price;
                data.UnlockedPlayer3 = 1;
                break;
            case 1:
                data.coins -= entry.Price;
                data.UnlockedPlayer2 = 1;
                break;
            default:
                Runtime.Log.Info("NoPlayer To Unlock");
                return;
        }
        // The new balance and flag must be set before this save; the two redraws come last so they
        // show the state after the reload.
        data.SaveData();
        data.LoadProgress();
        ShowCoins();
        GetPlayerInfo();
    }

    public void PlayLevel()
    {
        GameMannager.Instance.CurrentPlayer = Current + 1;
        SelectionUI.LoadingScreen?.SetActive(true);
        SelectionUI.ShowPlayerArea?.SetActive(false);
        StartLoad(NextScene);
    }

    public IEnumerator NextLevelStart(int next)
    {
        async = Runtime.Scenes.LoadSceneAsync(next);
        // A null operation ends the routine with async still null, which lets StartLoad try again.
        if (async != null) yield return async;
    }

    public void ShowCoins()
    {
        if (SelectionUI.CoinsText != null) SelectionUI.CoinsText.Text = UserData.Instance.coins.ToString();
    }

    public void BackButton() => Runtime.Scenes.LoadScene(previousScene);

    public void ClickSoundPlay() => clickSound?.GetComponent<AudioSource>()?.Play();

    protected override void Update()
    {
        // True on every frame the key is held, so this block repeats; StartLoad ignores the
        // repeats.
        if (BackKey.IsDown(Runtime))
        {
            SelectionUI.LoadingScreen?.SetActive(true);
            SelectionUI.ShowPlayerArea?.SetActive(false);
            StartLoad(previousScene);
        }
        LoadingBar.ShowAbove(SelectionUI.fillbar, async);
        if (fillValue) AnimateBars();
    }

    /// <summary>Eases the four bars toward their values; the first bar to arrive stops all four where they are.</summary>
    private void AnimateBars()
    {
        if (Current < 0 || Current >= Players.Count) return;
        var e = Players[Current];
        var ui = SelectionUI;
        if (ui.speedBar == null || ui.handlingBar == null || ui.SteerBar == null || ui.PowerBar == null) return;
        // Dividing by a float keeps the fraction: a rating of 75 becomes a fill of 0.75, where
        // integer division would give 0.
        float s = e.Speed / 100f, h = e.Handling / 100f, st = e.Steer / 100f, p = e.Power / 100f;
        if (ui.speedBar.FillAmount < s && ui.handlingBar.FillAmount < h && ui.SteerBar.FillAmount < st && ui.PowerBar.FillAmount < p)
        {
            float factor = Mathx.Clamp01(lerpSpeed * Runtime.Time.DeltaTime);
            Ease(ui.speedBar, s, factor);
            Ease(ui.handlingBar, h, factor);
            Ease(ui.SteerBar, st, factor);
            Ease(ui.PowerBar, p, factor);
        }
        else
        {
            // Ends the per-frame work until GetPlayerInfo sets the flag again.
            fillValue = false;
        }
    }

    /// <summary>
    /// Moves by a share of the remaining gap, so steps shrink: with target 0.8 and factor 0.1, the
    /// fill goes 0, 0.08, 0.152. A factor of at most 1 prevents overshoot.
    /// </summary>
    private static void Ease(Image bar, float target, float factor) => bar.FillAmount += (target - bar.FillAmount) * factor;

    private Image?[] Bars() => [SelectionUI.speedBar, SelectionUI.handlingBar, SelectionUI.SteerBar, SelectionUI.PowerBar];

    private static int UnlockState(int index)
    {
        var data = UserData.Instance;
        // Index 0 maps to UnlockedPlayer1, and so on. Another truck needs an arm here and a case
        // in PurchasePlayer.
        return index switch { 0 => data.UnlockedPlayer1, 1 => data.UnlockedPlayer2, 2 => data.UnlockedPlayer3, _ => -1 };
    }

    // One load at a time: a held back key must not start a load per frame (each would replace the running one).
    private void StartLoad(int buildIndex)
    {
        if (async != null || Runtime.Scenes.ChangePending) return;
        StartRoutine(NextLevelStart(buildIndex));
    }
}
