namespace QZGame.Runtime.ServerStateWatcher;

/// <summary>One stage of the status reply.</summary>
public sealed class ServerStage
{
    public int id;

    public string? name;

    public string? status;
}
