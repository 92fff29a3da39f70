namespace Platform.Raylib.Tests;

/// <summary>Raylib holds one window per process: tests that open one run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
