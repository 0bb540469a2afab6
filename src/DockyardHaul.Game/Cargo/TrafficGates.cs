using Keel.Physics;

namespace DockyardHaul.Cargo;

/// <summary>
/// Gate A of a traffic gate pair on a road: passing B and then A switches the city traffic on. Entering the same
/// gate twice in a row just keeps it armed.
/// </summary>
public sealed class TrafficSwitcher : Behaviour
{
    public SceneObject? CityTraffic;
    public bool Trigger;
    public TrafficTrigger? Trigger2;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        if (Trigger2 != null && Trigger2.Trigger)
        {
            CityTraffic?.SetActive(true);
            Trigger = false;
            Trigger2.Trigger = false;
        }
        else
        {
            Trigger = true;
        }
    }
}

/// <summary>Gate B of a traffic gate pair: passing A and then B switches the traffic of A off.</summary>
public sealed class TrafficTrigger : Behaviour
{
    public bool Trigger;
    public TrafficSwitcher? Trigger1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        if (Trigger1 != null && Trigger1.Trigger)
        {
            Trigger1.CityTraffic?.SetActive(false);
            Trigger = false;
            Trigger1.Trigger = false;
        }
        else
        {
            Trigger = true;
        }
    }
}
