namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>Marker of a row kept by a single-row store.</summary>
public interface IDataRow
{
}
