namespace QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>Marker of a stage that writes into a store.</summary>
public interface IDatabaseMiddleWare<in TRawData> : IDataMiddleWare<TRawData>
{
}
