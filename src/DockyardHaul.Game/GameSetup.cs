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
    }
}
