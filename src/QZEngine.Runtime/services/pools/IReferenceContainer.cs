namespace QZEngine.Runtime.Meta;

/// <summary>Marker of objects that hold pooled references.</summary>
public interface IReferenceContainer : IDisposable
{
}
