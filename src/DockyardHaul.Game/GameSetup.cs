using DockyardHaul.Content;

namespace DockyardHaul;

/// <summary>Everything the game adds to a fresh runtime before its first scene loads.</summary>
public static class GameSetup
{
    public static void Install(Runtime runtime)
    {
        Content.Ui.Sprites.Install(runtime);
        SceneCatalog.Register(runtime);
        Game.GameplayReport.Install(runtime);
        Ads.AdsSetup.Install(runtime);
        Game.BackKey.Install(runtime);
        Vehicle.VehicleReport.Install(runtime);
        // Read now, so the sound, the sticks and the crane's axes follow the player's settings from the first frame.
        Game.GameSettings.Of(runtime);
        Game.PlayerControls.Of(runtime);
    }
}
