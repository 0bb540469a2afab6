using DockyardHaul.Game;
using Keel.UI;

namespace DockyardHaul.Frontend;

/// <summary>
/// On a level button: shows the won tick and the best time once the level has been won. A level below the highest
/// unlocked one counts as won even without a stored time (won before times were kept).
/// </summary>
public sealed class WonLevelMark : Behaviour
{
    public int Level;
    public SceneObject? Tick;
    public Label? BestTime;

    public static bool IsWon(Runtime runtime, int level) =>
        BestTimes.Of(runtime, level) != null || level < UserData.Instance.UnlockedLevelIndex;

    private bool _shown;

    // On the first frame, after the scene's start has loaded the progress.
    protected override void Update()
    {
        if (_shown) return;
        _shown = true;
        bool won = IsWon(Runtime, Level);
        Tick?.SetActive(won);
        if (BestTime == null) return;
        var best = BestTimes.Of(Runtime, Level);
        BestTime.Text = best is { } s ? "Best " + GamePlayController.FormatClock(s / 60, s % 60) : "";
        BestTime.Object.SetActive(won && best != null);
    }
}
