namespace DockyardHaul.Game;

// The level clock: one tick per second, called by name from the level start while the level is timed.
public sealed partial class GamePlayController
{
    /// <summary>
    /// One tick: counts a second down unless paused, shows mm:ss, and reports the loss on the tick that reaches 0
    /// (that check also runs while paused, so a timed level of 0:00 is lost on its first tick).
    /// </summary>
    public void GameTime()
    {
        var session = GameMannager.Instance;
        bool running = session.GameStatus != GameMannager.LooseStatus && session.Objectives >= 1;
        if (!TimerPaused)
        {
            if (LevelTime >= 0 && running) LevelTime -= 1;
            int t = (int)LevelTime;
            Minutes = t / 60;
            Seconds = t % 60;
            time = FormatClock(Minutes, Seconds);
            if (Game_Elements.Timer_txt != null) Game_Elements.Timer_txt.Text = time;
        }
        if (LevelTime == 0 && session.GameStatus != GameMannager.LooseStatus && session.Objectives >= 1)
            session.GameLoose(0);
    }

    /// <summary>Minutes and seconds with at least two digits each: 125 s is "02:05", 6000 s is "100:00".</summary>
    public static string FormatClock(int minutes, int seconds) => minutes.ToString("00") + ":" + seconds.ToString("00");
}
