namespace Platform.NativeSdk;

/// <summary>An Android intent as the desktop records it: action, category, data address and flags; nothing is ever started.</summary>
public sealed record DesktopIntent(string? Action, string? Category, string? Data, int Flags);
