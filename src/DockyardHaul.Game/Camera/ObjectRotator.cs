namespace DockyardHaul.Camera;

/// <summary>Spins a marker about its vertical axis; its own starting yaw is replaced, so it starts from yaw 0.</summary>
public sealed class ObjectRotator : Behaviour
{
    /// <summary>Degrees per second (negative spins the other way).</summary>
    public float RotarSpeed;

    private float rotateDegree;
    private Vector3 OriginalRotate;

    public float RotateDegree => rotateDegree;

    protected override void Start() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void Update()
    {
        rotateDegree = (rotateDegree + RotarSpeed * Runtime.Time.DeltaTime) % 360f;
        Transform.LocalRotation = Rotation.Euler(OriginalRotate.X, rotateDegree, OriginalRotate.Z);
    }
}
