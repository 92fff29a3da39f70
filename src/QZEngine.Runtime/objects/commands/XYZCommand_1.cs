namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Base of the pooled object commands with three floats (a vector or Euler angles).</summary>
public abstract class XYZCommand<T> : BaseCommand<T> where T : XYZCommand<T>, new()
{
#pragma warning disable CA1051 // the three values are the command's contract with its subclasses
    protected float _x;
    protected float _y;
    protected float _z;
#pragma warning restore CA1051

    public float X => _x;

    public float Y => _y;

    public float Z => _z;

    public T Update(float x, float y, float z, string? relativePath)
    {
        _x = x;
        _y = y;
        _z = z;
        return Update(relativePath);
    }

    /// <summary>Resets the floats to 0 and the path to the empty text.</summary>
    public override void Dispose()
    {
        _x = _y = _z = 0f;
        base.Dispose();
        RelativePath = string.Empty;
    }
}
