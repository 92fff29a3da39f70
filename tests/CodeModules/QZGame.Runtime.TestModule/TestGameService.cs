namespace QZGame.Runtime.TestModule;

/// <summary>A service of the game root, answering a fixed text.</summary>
public sealed class TestGameService
{
    public string Greeting => "hello from the test module";
}
