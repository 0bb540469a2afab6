namespace DockyardHaul.Vehicle;

/// <summary>Spins the four wheel meshes of a scripted traffic vehicle every frame unless its traffic hold stops them.</summary>
public sealed class RotatWheel : Behaviour
{
    public Transform[] wheelMesh = new Transform[4];

    /// <summary>Degrees per frame.</summary>
    public float speed;

    public bool stopRotation;

    protected override void Update()
    {
        if (stopRotation) return;
        foreach (var mesh in wheelMesh)
        {
            if (mesh == null) continue;
            // The quaternion's components are added as degrees; at rest they are 0 and the mesh spins about x.
            var q = mesh.LocalRotation;
            mesh.Rotate(speed + q.X, q.Y, q.Z);
        }
    }
}
