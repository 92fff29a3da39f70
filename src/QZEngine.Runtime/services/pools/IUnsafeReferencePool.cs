namespace QZEngine.Runtime.Meta;

/// <summary>The category of the shared single-thread pools.</summary>
public interface IUnsafeReferencePool : IReferencePool
{
}
