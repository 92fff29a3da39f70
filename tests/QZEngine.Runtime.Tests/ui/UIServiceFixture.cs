using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Platform.UI;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Bundles;
using QZEngine.Runtime.UI;
using QZEngine.Runtime.UI.Toolkit;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.UI;

/// <summary>
/// The toolkit UI service in the container over a fresh stage with the package "W": plain components "A", "B", "T",
/// "N", "E", "P", "Q" and "List" (a list of "Cell"), and "O1", "O2", "O3", "OT" whose content has an opaque
/// background (a "Bg" child, made as <see cref="OpaqueBackground"/>). Windows and views record into <see cref="Journal"/>.
/// </summary>
public abstract class UIServiceFixture : BundleServiceTest
{
    public const string Package = "W";

    private const string Definition = """
        { "format": 1, "id": "w", "name": "W", "items": [
          { "id": "bg", "name": "Bg", "type": "component", "width": 10, "height": 10 },
          { "id": "cell", "name": "Cell", "type": "component", "width": 50, "height": 20 },
          { "id": "a", "name": "A", "type": "component", "width": 100, "height": 100 },
          { "id": "b", "name": "B", "type": "component", "width": 100, "height": 100 },
          { "id": "t", "name": "T", "type": "component", "width": 100, "height": 100 },
          { "id": "n", "name": "N", "type": "component", "width": 100, "height": 100 },
          { "id": "e", "name": "E", "type": "component", "width": 100, "height": 100 },
          { "id": "p", "name": "P", "type": "component", "width": 40, "height": 40 },
          { "id": "q", "name": "Q", "type": "component", "width": 40, "height": 40 },
          { "id": "o1", "name": "O1", "type": "component", "width": 100, "height": 100, "children": [ { "id": "bg", "name": "bg", "type": "component", "src": "bg" } ] },
          { "id": "o2", "name": "O2", "type": "component", "width": 100, "height": 100, "children": [ { "id": "bg", "name": "bg", "type": "component", "src": "bg" } ] },
          { "id": "o3", "name": "O3", "type": "component", "width": 100, "height": 100, "children": [ { "id": "bg", "name": "bg", "type": "component", "src": "bg" } ] },
          { "id": "ot", "name": "OT", "type": "component", "width": 100, "height": 100, "children": [ { "id": "bg", "name": "bg", "type": "component", "src": "bg" } ] },
          { "id": "list", "name": "List", "type": "component", "width": 100, "height": 300, "children": [
            { "id": "l", "name": "items", "type": "list", "width": 100, "height": 300, "properties": { "defaultItem": "ui://W/Cell" } } ] } ] }
        """;

    protected UIServiceFixture()
    {
        ToolkitStage.CreateNew();
        Assert.NotNull(ToolkitPackage.AddPackage(Encoding.UTF8.GetBytes(Definition), "ui/W", null));
        global::Platform.UI.ObjectFactory.SetPackageItemExtension("ui://W/Bg", static () => new OpaqueBackground());
        Journal.Clear();
    }

    /// <summary>What the windows, views and listeners did, in order.</summary>
    public static List<string> Journal { get; } = new();

    protected static IUIService UI => QZServices.GetRequired<IUIService>();

    protected static IQZLogger DefaultLogger => QZServices.GetRequired<IQZLogger>(LoggerKeys.Default);

    protected override void Register(IServiceCollection collection)
    {
        collection.AddSingleton<IGlobalInputService>(new GlobalInputService(new StageTouchProbe()));
        collection.AddToolkitUIService();
    }

    public override void Dispose()
    {
        Journal.Clear();
        base.Dispose();
    }

    /// <summary>A toolkit child that covers the screen behind its window.</summary>
    public sealed class OpaqueBackground : ToolkitComponent, IOpaqueBackground
    {
    }
}
