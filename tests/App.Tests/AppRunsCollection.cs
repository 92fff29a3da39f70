namespace App.Tests;

/// <summary>Tests that run the App as a child process run one at a time: every run serves the stage "Local" on its one fixed port.</summary>
[CollectionDefinition(Name)]
public sealed class AppRunsCollection
{
    public const string Name = "AppRuns";
}
