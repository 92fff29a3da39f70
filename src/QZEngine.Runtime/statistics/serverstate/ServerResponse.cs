namespace QZGame.Runtime.ServerStateWatcher;

/// <summary>The status reply: {"stages": [...]}; other fields are ignored.</summary>
public sealed class ServerResponse
{
    public List<ServerStage>? stages;
}
