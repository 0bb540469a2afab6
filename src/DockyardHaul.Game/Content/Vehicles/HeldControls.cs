using DockyardHaul.Vehicle;
using Keel.UI;

namespace DockyardHaul.Content.Vehicles;

/// <summary>
/// Lights up the on-screen pedals and steering buttons while their action is held, by a finger, the keyboard or the
/// gamepad alike, so the player sees what the truck is being told.
/// </summary>
internal sealed class HeldControls : Behaviour
{
    private readonly List<(Image Image, DriveAction Action, Rgba Normal)> _controls = new();

    public DriveActions? Actions;

    public void Add(Image image, DriveAction action) => _controls.Add((image, action, image.Color));

    protected override void Update()
    {
        if (Actions == null) return;
        foreach (var (image, action, normal) in _controls)
            image.Color = Actions.IsHeld(action) ? Lit(normal) : normal;
    }

    // Brighter and nearly opaque: a held control stands out against the same control at rest.
    private static Rgba Lit(Rgba c) => new(c.R + (1f - c.R) * 0.45f, c.G + (1f - c.G) * 0.45f, c.B + (1f - c.B) * 0.45f, MathF.Max(c.A, 0.95f));
}
