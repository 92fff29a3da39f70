using System.Text;
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;

namespace Platform.Tests.Bundles;

/// <summary>A fresh engine plus a folder of bundle files written with <see cref="BundleArchiveWriter"/>.</summary>
public abstract class BundleFixture : EngineFixture
{
    protected BundleFixture()
    {
        AssetBundle.ResetForTests();
        Texture2D.Device = null;
    }

    public override void Dispose()
    {
        AssetBundle.ResetForTests();
        Texture2D.Device = null;
        base.Dispose();
    }

    /// <summary>A bundle of every kind: two texts, a sprite sheet, an atlas, a template.</summary>
    protected static BundleArchiveWriter SampleBundle(string name = "sample@1", BundleCompression compression = BundleCompression.Deflate)
    {
        var writer = new BundleArchiveWriter(name);
        writer.AddTextAsset("config/hello", "hello", Encoding.UTF8.GetBytes("Hello, bundle"), compression);
        writer.AddTextAsset("config/data", "data", [0, 1, 2, 3, 255], BundleCompression.None);
        writer.AddTexture("ui/sheets/buttons", "buttons", Sheet(), compression);
        writer.AddSpriteAtlas("spriteatlas/common", "common", Sheet(), compression);
        writer.AddGameObject("prefabs/hud", "hud", """
            {"name":"Hud","position":[1,2,3],"refs":["sample@1|ui/sheets/buttons"],
             "children":[{"name":"Ok","scale":[2,2,1]},{"name":"Hidden","active":false,"layer":5,"tag":"EditorOnly"}]}
            """, compression);
        return writer;
    }

    protected static BundleTextureData Sheet()
    {
        var rgba = new byte[16 * 8 * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)i;
        return new BundleTextureData(16, 8, rgba, [new BundleSpriteDefinition("ok", 0, 0, 8, 8), new BundleSpriteDefinition("cancel", 8, 0, 8, 8, 0.5f, 0f)]);
    }

    /// <summary>Writes the bundle behind <paramref name="prefixLength"/> filler bytes; answers the file path.</summary>
    protected string Write(BundleArchiveWriter writer, int prefixLength = 0, string? fileName = null)
    {
        var prefix = new byte[prefixLength];
        for (var i = 0; i < prefix.Length; i++) prefix[i] = (byte)(i * 7 + 3);
        var path = Path.Combine(Root, fileName ?? writer.BundleName);
        File.WriteAllBytes(path, writer.ToArray(prefix));
        return path;
    }

    /// <summary>Runs frames until the condition holds; the pool work behind it needs no time to pass, only to run.</summary>
    protected static void FramesUntil(Func<bool> done)
    {
        if (!done()) FrameDriver.RunUntil(done, static () => EngineLoop.Tick(0.02f));
    }

    protected bool ErrorLogged(string part) => Console.Messages.Any(m => m.Type == LogType.Error && m.Message.Contains(part, StringComparison.Ordinal));
}
