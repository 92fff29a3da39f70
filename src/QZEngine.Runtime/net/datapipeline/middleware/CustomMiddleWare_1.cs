namespace QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

/// <summary>A stage that runs a game-code action on every datum and never stops the pipeline.</summary>
public class CustomMiddleWare<TRawData> : IDataMiddleWare<TRawData>
{
    private readonly Action<TRawData> _process;

    public CustomMiddleWare(Action<TRawData> process)
    {
        _process = process;
    }

    /// <inheritdoc />
    public bool DoProcess(TRawData data)
    {
        _process(data);
        return true;
    }
}
