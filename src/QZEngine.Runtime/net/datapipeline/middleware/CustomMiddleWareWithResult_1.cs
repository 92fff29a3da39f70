namespace QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>A stage that runs a game-code function on every datum; its false stops the pipeline.</summary>
public class CustomMiddleWareWithResult<TRawData> : IDataMiddleWare<TRawData>
{
    private readonly Func<TRawData, bool> _process;

    public CustomMiddleWareWithResult(Func<TRawData, bool> process)
    {
        _process = process;
    }

    /// <inheritdoc />
    public bool DoProcess(TRawData data) => _process(data);
}
