namespace Platform.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress = 0,

    /// <summary>A 2xx reply whose body was received whole.</summary>
    Success = 1,

    /// <summary>No reply, a broken transfer, a time-out or an abort; <c>Error</c> holds the reason.</summary>
    ConnectionError = 2,

    /// <summary>A reply whose status is not 2xx; <c>Error</c> holds its status line.</summary>
    ProtocolError = 3,

    /// <summary>The download handler refused or could not store the body.</summary>
    DataProcessingError = 4,
}
