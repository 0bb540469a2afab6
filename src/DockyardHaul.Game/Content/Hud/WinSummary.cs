using DockyardHaul.Content.Levels;
using DockyardHaul.Game;
using Keel.UI;

namespace DockyardHaul.Content.Hud;

/// <summary>When a win panel opens: the line that fits the level's kind, and the time taken beside the best time.</summary>
public sealed class WinSummary : Behaviour
{
    public GamePlayController? Controller;
    public Label? Text;
    public Label? Times;

    public static string TextFor(LevelKind kind) => kind switch
    {
        LevelKind.Trailer => "Trailer delivered. Well driven!",
        LevelKind.Crane => "Container delivered. Well driven!",
        LevelKind.ForkLift => "Load delivered. Well driven!",
        _ => "Every stop reached. Well driven!",
    };

    /// <summary>"Time 02:13 · Best 01:58", or "Time 02:13 · New best!" when this run set it.</summary>
    public static string TimesFor(float taken, int? best, bool newBest)
    {
        int t = (int)MathF.Ceiling(taken);
        string time = "Time " + GamePlayController.FormatClock(t / 60, t % 60);
        if (newBest || best == null) return time + " · New best!";
        return time + " · Best " + GamePlayController.FormatClock(best.Value / 60, best.Value % 60);
    }

    protected override void OnEnable()
    {
        var c = Controller;
        if (c == null) return;
        int level = c.currentLevel;
        if (Text != null && level >= 1 && level <= GameplayLevels.Count) Text.Text = TextFor(GameplayLevels.KindOf(level));
        if (Times != null) Times.Text = TimesFor(c.TimeTaken, BestTimes.Of(Runtime, level), c.NewBestTime);
    }
}
