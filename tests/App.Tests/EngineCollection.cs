namespace App.Tests;

/// <summary>Tests that drive the process-wide engine in this process run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
