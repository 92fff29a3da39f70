using Platform.Engine;

namespace QZGame.Runtime.ServerStateWatcher;

/// <summary>An empty behaviour slot for game code; nothing in the shell attaches it.</summary>
public sealed class ServerStateWatcher : Behaviour
{
}
