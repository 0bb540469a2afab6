namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// Keeps the turned hull pieces (child objects, as a box can only be turned with its object) on the vehicle's physics
/// layer, so that ray masks and the volumes that listen for vehicles treat them like the rest of the body. The level
/// may give the vehicle its layer after building it, so the copy is made whenever the vehicle is enabled.
/// </summary>
public sealed class HullLayer : Behaviour
{
    public readonly List<SceneObject> Pieces = new();

    protected override void OnEnable()
    {
        foreach (var piece in Pieces) piece.Layer = Object.Layer;
    }
}
