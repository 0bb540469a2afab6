namespace DockyardHaul.Content;

/// <summary>The game's scenes by build index, in the order the player meets them.</summary>
public static class SceneCatalog
{
    public const int Opening = 0;
    public const int Splash = 1;
    public const int MainMenu = 2;
    public const int VehicleSelection = 3;
    public const int LevelSelection = 4;
    public const int Gameplay = 5;

    /// <summary>Scenes in the build list (indices 0 to Count - 1).</summary>
    public const int Count = Gameplay + 1;

    public static void Register(Runtime runtime)
    {
        var scenes = runtime.Scenes;
        scenes.Register(Opening, "Opening", OpeningScene.Build);
        scenes.Register(Splash, "Splash", SplashScene.Build);
        scenes.Register(MainMenu, "MainMenu", MainMenuScene.Build);
        scenes.Register(VehicleSelection, "VehicleSelection", VehicleSelectionScene.Build);
        scenes.Register(LevelSelection, "LevelSelection", LevelSelectionScene.Build);
        scenes.Register(Gameplay, "Gameplay", GameplayScene.Build);
    }
}
