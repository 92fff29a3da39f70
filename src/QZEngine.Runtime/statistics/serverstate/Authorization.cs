namespace QZGame.Runtime.ServerStateWatcher;

/// <summary>The build server's basic credentials, set by the creator; they are sent, never logged.</summary>
public sealed class Authorization
{
    public string user = "";

    public string token = "";
}
