namespace QZEngine.Runtime.Meta;

/// <summary>A reference pool; also the category of the shared lock-free pools.</summary>
public interface IReferencePool : IReferenceContainer
{
}
