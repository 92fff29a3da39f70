using Platform.Engine;

namespace QZEngine.Runtime.UI;

/// <summary>Loads a template object by package name + "/" + item name; none when the item has no template.</summary>
public delegate GameObject? LoadGameObject(string path);
