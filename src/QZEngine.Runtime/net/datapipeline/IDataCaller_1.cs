namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>Runs one datum through a pipeline of stages.</summary>
public interface IDataCaller<in TRawData>
{
    /// <summary>Runs the stages in order; false when a stage stopped the run.</summary>
    bool Call(TRawData data);
}
