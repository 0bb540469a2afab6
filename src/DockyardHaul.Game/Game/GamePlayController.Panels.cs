using Keel.Audio;

namespace DockyardHaul.Game;

// Operations bound to the pause menu and the outcome panels. None of them touches the time scale.
public sealed partial class GamePlayController
{
    public void PauseGame()
    {
        GameMannager.Instance.PauseTimer();
        AdRequests.Of(Runtime)?.ShowChartBoost();
    }

    public void ResumeGame() => GameMannager.Instance.ResumeTimer();

    public void ResumeTime() => GameMannager.Instance.ResumeTimer();

    public void PauseSound() => MuteVehicle(true);

    public void ResumeSound() => MuteVehicle(false);

    /// <summary>Loads this scene again; the session record is unchanged, so the same level starts with the same vehicle.</summary>
    public void RestartLevel()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        smallMiniMapObj?.SetActive(false);
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveIndex);
    }

    /// <summary>Starts the level after this one; refused (with an error line) when the scene defines no further level.</summary>
    public void NextLevel()
    {
        var session = GameMannager.Instance;
        int next = session.CurrentLevel + 1;
        if (next > Levels.Count)
        {
            Runtime.Log.Error($"NextLevel refused: level {next} is not defined (the gameplay scene has {Levels.Count} levels).");
            return;
        }
        if (Levels[next - 1].ComingSoon)
        {
            // The next level is not built yet: back to the menus, where the open levels can be chosen.
            Runtime.Log.Info($"Level {next} is coming soon; back to the menu.");
            MainMenu();
            return;
        }
        session.CurrentLevel = next;
        Game_Elements.LoadingScreen?.SetActive(true);
        Runtime.Scenes.LoadScene(NextScene);
    }

    public void MainMenu()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        Runtime.Scenes.LoadScene(PreviousScene);
    }

    /// <summary>The pause menu's MAIN MENU, once confirmed: leaves the level for the main menu.</summary>
    public void GoToMainMenu()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        Runtime.Scenes.LoadScene(MainMenuScene);
    }

    /// <summary>The pause menu's QUIT, once confirmed. Progress is saved as it is earned, so nothing is lost.</summary>
    public void QuitGame() => Runtime.Platform.Quit();

    public void ClickSoundPlay() => clickSound?.GetComponent<AudioSource>()?.Play();
}
