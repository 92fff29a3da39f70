/*
 * Extends the three-float base with a fourth value, leaving the other floats and the path to it.
 */
namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Base of the pooled object commands with four floats (a quaternion).</summary>
public abstract class XYZWCommand<T> : XYZCommand<T> where T : XYZWCommand<T>, new()
{
#pragma warning disable CA1051 // the value is the command's contract with its subclasses
    protected float _w;
#pragma warning restore CA1051

    public float W => _w;

    public T Update(float x, float y, float z, float w, string? relativePath)
    {
        _w = w;
        return Update(x, y, z, relativePath);
    }

    public override void Dispose()
    {
        // All four floats end at 0, not the identity rotation (w = 1), so Update must precede
        // reuse.
        _w = 0f;
        base.Dispose();
    }
}
