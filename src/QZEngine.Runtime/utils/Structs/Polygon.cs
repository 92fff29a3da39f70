namespace QZGame.Runtime.Structs;

/// <summary>A polygon over the caller's array of points, which is shared, not copied.</summary>
public readonly struct Polygon
{
    public readonly Vector3[] Points;

    public Polygon(Vector3[] points) => Points = points;
}
