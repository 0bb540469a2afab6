namespace DockyardHaul.Content;

/// <summary>Builds the VehicleSelection scene.</summary>
public static class VehicleSelectionScene
{
    public static void Build(Runtime runtime)
    {
        // Scene content is added by its owner; an empty scene still loads.
        _ = new SceneObject(runtime, "VehicleSelectionRoot");
    }
}
