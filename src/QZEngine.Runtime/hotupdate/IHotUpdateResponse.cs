namespace QZEngine.Runtime.HotUpdate;

/// <summary>The gate's reply to one update check, or its failure.</summary>
public interface IHotUpdateResponse
{
    bool IsWhiteDevice { get; }

    UpdateType UpdateType { get; }

    /// <summary>The version to update to; none on an error.</summary>
    Version? RemoteVersion { get; }

    /// <summary>The country the gate sees; none when the reply has none.</summary>
    string? Country { get; }

    /// <summary>The announced next version for a pre-release download; none when the reply has none.</summary>
    Version? PreDownloadVersion { get; }

    /// <summary>The failure text; empty on success.</summary>
    string ErrorDetail { get; }

    bool IsError { get; }
}
