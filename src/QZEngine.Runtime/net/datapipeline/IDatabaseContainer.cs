namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>Marker of an owner of databases.</summary>
public interface IDatabaseContainer
{
}
