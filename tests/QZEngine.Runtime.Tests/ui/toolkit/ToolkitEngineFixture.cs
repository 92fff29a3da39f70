/*
 * Starts an engine for a test class, puts a toolkit stage in it and loads the shared package, so
 * that derived tests can create objects at once. The constructor resets leftovers first, then
 * initialises the loop, then makes the stage and adds the package. Tests move time forward through
 * Frames, and Dispose resets the engine again.
 */
using System.Text;
using Platform.Engine;
using Platform.UI;

namespace QZEngine.Runtime.Tests.UI.Toolkit;

/// <summary>A fresh engine with a toolkit stage and a small package "P" ("Panel" with a "_mask" child, "Cell" a plain component).</summary>
public abstract class ToolkitEngineFixture : IDisposable
{
    public const string Package = """
        { "format": 1, "id": "p", "name": "P", "items": [
          { "id": "cell", "name": "Cell", "type": "component", "width": 50, "height": 20 },
          { "id": "panel", "name": "Panel", "type": "component", "width": 300, "height": 200,
            "children": [ { "id": "m", "name": "_mask", "type": "component", "src": "cell" } ] },
          { "id": "e1", "name": "1f600", "type": "image", "width": 32, "height": 32, "file": "e.png" } ] }
        """;

    protected ToolkitEngineFixture()
    {
        EngineLoop.ResetForTests();
        // Engine output is muted for the test; Dispose points it back to the console.
        Debug.NormalOutput = null;
        EngineLoop.Initialize();
        Stage = ToolkitStage.CreateNew();
        Assert.NotNull(ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(Package), "ui/P", null));
    }

    protected ToolkitStage Stage { get; }

    protected static void Frames(int count, float seconds)
    {
        for (var i = 0; i < count; i++) EngineLoop.Tick(seconds);
    }

    public virtual void Dispose()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = Console.Out;
        GC.SuppressFinalize(this);
    }
}
