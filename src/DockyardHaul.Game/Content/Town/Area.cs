namespace DockyardHaul.Content.Town;

/// <summary>A rectangle of the town plan in metres: x from <see cref="X0"/> to <see cref="X1"/>, z from <see cref="Z0"/> to <see cref="Z1"/>.</summary>
public readonly record struct Area(float X0, float X1, float Z0, float Z1)
{
    public float Width => X1 - X0;
    public float Depth => Z1 - Z0;
    public Vector3 Center => new((X0 + X1) / 2f, 0f, (Z0 + Z1) / 2f);

    /// <summary>The point <paramref name="east"/> and <paramref name="north"/> metres from the south-west corner, at height <paramref name="y"/>.</summary>
    public Vector3 At(float east, float north, float y = 0f) => new(X0 + east, y, Z0 + north);

    public Area Moved(Vector3 by) => new(X0 + by.X, X1 + by.X, Z0 + by.Z, Z1 + by.Z);
}
