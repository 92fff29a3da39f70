namespace QZEngine.Runtime.UniBundles;

/// <summary>One download by URL as the state machine steps it.</summary>
public interface IWebDownloadInfo
{
    /// <summary>Makes a new request.</summary>
    void Init();

    /// <summary>Sends the request.</summary>
    void BeginProce();

    void Processing();

    /// <summary>Reads the outcome of the finished request.</summary>
    void EndProcess();

    /// <summary>Aborts and releases the request and forgets it.</summary>
    void Stop();

    bool IsDirty();

    /// <summary>A request exists and has finished.</summary>
    bool IsDone();
}
