namespace QZGame.Runtime.Structs;

/// <summary>A plane: the points p with Dot(Normal, p) + Distance = 0. The normal is unit length, or zero.</summary>
public readonly struct Plane
{
    public readonly Vector3 Normal;
    public readonly float Distance;

    /// <summary>The plane through <paramref name="inPoint"/> facing <paramref name="inNormal"/>.</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        Normal = Vector3.Normalize(inNormal);
        Distance = -Vector3.Dot(Normal, inPoint);
    }

    public Plane(Vector3 inNormal, float distance)
    {
        Normal = Vector3.Normalize(inNormal);
        Distance = distance;
    }

    /// <summary>The plane through three points, facing along (b - a) x (c - a).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        Normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Distance = -Vector3.Dot(Normal, a);
    }

    /// <summary>Signed distance: positive on the side the normal faces.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    public Vector3 ClosestPointOnPlane(Vector3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>
    /// Where the ray meets the plane along its direction. False with <paramref name="enter"/> 0 for a ray
    /// parallel to the plane, false with a negative <paramref name="enter"/> for a hit behind the origin.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var vdot = Vector3.Dot(ray.Direction, Normal);
        if (Utils.Approximately(vdot, 0f))
        {
            enter = 0f;
            return false;
        }

        enter = (-Vector3.Dot(Normal, ray.Origin) - Distance) / vdot;
        return enter > 0f;
    }
}
