namespace QZGame.Runtime.ServerStateWatcher;

/// <summary>The run state of the makers' build pipeline.</summary>
public enum ServerState
{
    Normal = 0,
    Building = 1,
    Deploying = 2,
    PostAction = 3,
}
