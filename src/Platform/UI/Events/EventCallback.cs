namespace Platform.UI;

/// <summary>A listener of a toolkit event.</summary>
public delegate void EventCallback(EventContext context);
