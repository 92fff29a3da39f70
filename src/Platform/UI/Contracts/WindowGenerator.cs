using Platform.UI;

namespace QZEngine.Runtime.UI;

/// <summary>Builds the UI of a scene-placed panel in edit mode.</summary>
public delegate ToolkitObject? WindowGenerator(string pkgName, string componentName);
