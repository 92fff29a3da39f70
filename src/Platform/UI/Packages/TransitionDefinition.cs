namespace Platform.UI;

/// <summary>A named transition of a component description; its length in seconds.</summary>
public sealed record TransitionDefinition(string Name, float Duration);
