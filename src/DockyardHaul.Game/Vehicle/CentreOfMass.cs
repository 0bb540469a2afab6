using Keel.Physics;

namespace DockyardHaul.Vehicle;

/// <summary>Moves the rigid body on its own object to a set centre of mass, at start.</summary>
public sealed class CentreOfMass : Behaviour
{
    public Vector3 com;
    public Rigidbody? rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb != null) rb.CenterOfMass = com;
    }
}

/// <summary>Moves a given rigid body (set when built) to a set centre of mass, at start. Trailer loads carry it.</summary>
public sealed class COM : Behaviour
{
    public Vector3 com;
    public Rigidbody? rb;

    protected override void Start()
    {
        if (rb != null) rb.CenterOfMass = com;
    }
}
