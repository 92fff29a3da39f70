using Platform.UI;

namespace QZEngine.Runtime.UI;

/// <summary>Told by a virtual list before an item object leaves its item index.</summary>
public delegate void ListItemReturnToPoolRenderer(int index, ToolkitObject item);
