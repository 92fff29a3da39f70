namespace QZEngine.Runtime.Utils.Event;

/// <summary>The event key of <see cref="EventMgr"/>; the game code gives its own numbers.</summary>
public enum EvtType
{
}
