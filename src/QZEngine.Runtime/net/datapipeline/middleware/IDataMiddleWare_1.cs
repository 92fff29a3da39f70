namespace QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>One stage of a data pipeline.</summary>
public interface IDataMiddleWare<in TRawData>
{
    /// <summary>Processes one datum; false stops the pipeline.</summary>
    bool DoProcess(TRawData data);
}
