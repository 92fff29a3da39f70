namespace QZEngine.Runtime.Meta;

/// <summary>Marker of every service held by the container.</summary>
public interface IService
{
}
