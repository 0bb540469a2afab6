namespace DockyardHaul.Content.Town;

/// <summary>
/// Moves a traffic car round a closed loop of waypoints at a steady speed, facing where it goes. It runs in the
/// physics step so the cars move in step with the trucks; <see cref="Hold"/> stops a car where it stands.
/// </summary>
public sealed class WaypointLoop : Behaviour
{
    public Vector3[] Points = [];
    public float Speed = 8f;

    /// <summary>Distance travelled along the loop.</summary>
    public float Travelled;

    public bool Hold;

    private float[] _cumulative = [];
    private float _length;

    protected override void Awake() => Measure();

    public void Measure()
    {
        _cumulative = new float[Points.Length + 1];
        for (int i = 0; i < Points.Length; i++)
            _cumulative[i + 1] = _cumulative[i] + Vector3.Distance(Points[i], Points[(i + 1) % Points.Length]);
        _length = _cumulative[^1];
        Place();
    }

    protected override void FixedUpdate()
    {
        if (Hold || _length <= 0f) return;
        Travelled = (Travelled + Speed * Runtime.Time.DeltaTime) % _length;
        Place();
    }

    private void Place()
    {
        if (_length <= 0f) return;
        int i = 0;
        while (i < Points.Length - 1 && _cumulative[i + 1] <= Travelled) i++;
        var a = Points[i];
        var b = Points[(i + 1) % Points.Length];
        float segment = _cumulative[i + 1] - _cumulative[i];
        float t = segment > 0f ? (Travelled - _cumulative[i]) / segment : 0f;
        var forward = b - a;
        Transform.SetWorldPose(Vector3.Lerp(a, b, t), forward.LengthSquared() > 1e-6f ? Rotation.LookRotation(Vector3.Normalize(forward)) : Transform.Rotation);
    }
}
