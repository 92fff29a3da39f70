namespace Platform.UI;

/// <summary>A controller of a component description: its pages and its home page.</summary>
public sealed record ControllerDefinition(string Name, string[] Pages, int HomePage);
