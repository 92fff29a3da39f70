namespace QZGame.Runtime.Structs;

/// <summary>A ray; the direction is kept as given, not normalised.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
