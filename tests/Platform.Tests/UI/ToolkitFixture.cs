using System.Text;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.UI;

namespace Platform.Tests.UI;

/// <summary>A fresh engine with a stage and the test package "Main" loaded; pointer clicks are fed through the engine's input.</summary>
public abstract class ToolkitFixture : EngineFixture
{
    /// <summary>
    /// "Main": an atlas and an image cut from it, a "Cell" (a text), a "Button" (a graph under a title), and a
    /// "Panel" with a background, a cell, an OK button and a list of cells, plus a controller and a transition.
    /// </summary>
    public const string MainPackage = """
        {
          "format": 1, "id": "p1", "name": "Main",
          "items": [
            { "id": "atl", "name": "atlas0", "type": "atlas", "width": 64, "height": 64, "file": "atlas0.png" },
            { "id": "img", "name": "Icon", "type": "image", "width": 32, "height": 32, "atlas": "atl", "region": [0, 0, 32, 32] },
            { "id": "cell", "name": "Cell", "type": "component", "width": 100, "height": 40,
              "children": [ { "id": "t", "name": "title", "type": "text", "width": 100, "height": 40, "properties": { "text": "cell" } } ] },
            { "id": "btn", "name": "Button", "type": "component", "extension": "button", "width": 120, "height": 50,
              "children": [
                { "id": "bg", "name": "bg", "type": "graph", "width": 120, "height": 50 },
                { "id": "t", "name": "title", "type": "text", "width": 120, "height": 50, "touchable": false } ] },
            { "id": "panel", "name": "Panel", "type": "component", "width": 400, "height": 300,
              "controllers": [ { "name": "state", "pages": [ "a", "b" ] } ],
              "transitions": [ { "name": "t0", "duration": 0.5 } ],
              "children": [
                { "id": "bg", "name": "bg", "type": "graph", "width": 400, "height": 300 },
                { "id": "c1", "name": "cellA", "type": "component", "src": "cell", "x": 10, "y": 10 },
                { "id": "b1", "name": "ok", "type": "button", "src": "btn", "x": 100, "y": 200, "properties": { "title": "OK" } },
                { "id": "l1", "name": "list", "type": "list", "y": 50, "width": 100, "height": 100, "properties": { "DefaultItem": "ui://Main/Cell" } } ] }
          ]
        }
        """;

    protected ToolkitFixture()
    {
        Stage = ToolkitStage.CreateNew();
        Package = ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(MainPackage), "ui/Main", null)
            ?? throw new InvalidOperationException("the test package did not load");
    }

    protected ToolkitStage Stage { get; }

    protected ToolkitPackage Package { get; }

    protected static ToolkitPackage? Add(string json, string prefix = "ui/test", ResourceCallback? callback = null)
        => ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(json), prefix, callback);

    /// <summary>Presses and releases the mouse at <paramref name="x"/>, <paramref name="y"/> in root pixels, one frame each.</summary>
    protected void Click(float x, float y)
    {
        var screen = new System.Numerics.Vector2(x * Stage.Root.ContentScaleFactor, Screen.Height - y * Stage.Root.ContentScaleFactor);
        Input.FeedMouse(screen, true, false, false, 0);
        Frames(1);
        Input.FeedMouse(screen, false, false, false, 0);
        Frames(1);
    }
}

/// <summary>A peer that writes every call's name, and checks the call's one argument is the component.</summary>
public sealed class RecordingPeer(List<string> log, IView? view = null) : IRawViewPeer
{
    public IView SourceView => view!;

    public object[]? Call(string path, object[] args)
    {
        Assert.Single(args);
        Assert.IsAssignableFrom<ToolkitComponent>(args[0]);
        log.Add(path);
        return null;
    }
}

/// <summary>A component that gets its peer in its constructor, as a package-item extension does.</summary>
public sealed class PeeredComponent : ToolkitComponent
{
    public PeeredComponent(List<string> log) => SetPeer(new RecordingPeer(log));
}

/// <summary>A behaviour that counts the toolkit's calls.</summary>
public sealed class CountingBehaviour : UIObjectBehaviour
{
    public int Awakened;
    public int Taken;
    public int Returned;

    public override void UIAwake() => Awakened++;

    public override void UITakeFromPool() => Taken++;

    public override void UIDisposeToPool() => Returned++;
}

/// <summary>A scene behaviour that is not a UI behaviour; making one from a name must never happen.</summary>
public sealed class NotAUIBehaviour : ScriptBehaviour
{
    public static int Made;

    public NotAUIBehaviour() => Made++;
}
