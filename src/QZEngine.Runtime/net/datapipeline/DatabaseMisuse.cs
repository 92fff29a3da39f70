using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.DataPipeline;

/// <summary>The shared failure paths of the two stores.</summary>
internal static class DatabaseMisuse
{
    /// <summary>The misuse error of a plain dispose on an owned store.</summary>
    public static InvalidOperationException OwnedDispose(object store) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Use Dispose(container) {0}", store.GetType().Name));

    /// <summary>Writes an exception of a removal handler run by a plain dispose to the "Default" logger.</summary>
    public static void LogHandlerFailure(Exception e)
    {
        var logger = QZServices.Get<IQZLogger>(LoggerKeys.Default);
        if (logger is null) EngineLog.LogException(e);
        else logger.LogException(e);
    }
}
