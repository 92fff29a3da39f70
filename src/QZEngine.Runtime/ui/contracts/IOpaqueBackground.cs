namespace QZEngine.Runtime.UI;

/// <summary>Marks a toolkit child that covers the screen behind its window: a content pane with one as a direct child has an opaque background.</summary>
public interface IOpaqueBackground
{
}
