using Keel.Physics;
using Keel.Scenes;

namespace Keel.TestScenes;

/// <summary>Counts the trigger contacts its object hears (reference scenes and soak runs).</summary>
public sealed class TriggerCounter : Behaviour
{
    public int Enters { get; private set; }
    public int Stays { get; private set; }
    public int Exits { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Enters++;
    protected override void OnTriggerStay(Collider other) => Stays++;
    protected override void OnTriggerExit(Collider other) => Exits++;
}
