using System.Drawing;
using System.Numerics;
using System.Text.Json;
using Platform.Assets;
using Platform.Bundles;
using Platform.Engine;
using QZEngine.Runtime.UniBundles.LoaderQueue;
using QZEngine.Runtime.Utils.Common;
using StbImageSharp;

namespace QZEngine.Runtime.UniBundles;

/// <summary>
/// The desktop editor's asset database over the project's loose files ("Assets/BundleResources/..." below
/// <see cref="EngineIOUtils.ProjectRoot"/>), reading them as the bundle builder does: text files become text
/// assets, ".prefab" files object templates, images a texture with its sprites (the whole image, or those a
/// "&lt;file&gt;.sheet.json" beside it lists), ".spriteatlas" files an atlas of the sprites of the images they list.
/// A file is read once and the same objects are answered while they live, until <see cref="Clear"/>. A file that
/// cannot be read gives none and an error on the console. Main thread only.
/// </summary>
public static class ProjectAssetDatabase
{
    private const string ResourcesRoot = "Assets/BundleResources/";
    private const string SheetSuffix = ".sheet.json";

    private static readonly HashSet<string> s_textExtensions = new(StringComparer.OrdinalIgnoreCase)
        { ".txt", ".bytes", ".json", ".xml", ".csv", ".yaml", ".yml", ".html", ".lua", ".proto", ".md" };

    private static readonly HashSet<string> s_imageExtensions = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".tga", ".bmp" };

    private static readonly Dictionary<string, EngineObject[]> s_loaded = new(StringComparer.Ordinal);

    /// <summary>Installs this database as the editor hooks of the asset worker.</summary>
    public static void Install()
    {
        AssetLoader.LoadAssetAtPath = LoadAssetAtPath;
        AssetLoader.LoadAllAssetsAtPath = LoadAllAssetsAtPath;
    }

    /// <summary>The first object of the file that is a <paramref name="type"/>; none when there is none.</summary>
    public static EngineObject? LoadAssetAtPath(string projectPath, Type type)
    {
        var objects = LoadAllAssetsAtPath(projectPath);
        if (objects is null) return null;
        foreach (var obj in objects)
        {
            if (type.IsInstanceOfType(obj)) return obj;
        }

        return null;
    }

    /// <summary>Every object of the file (an image: the texture, then its sprites); none when it does not exist or cannot be read.</summary>
    public static EngineObject[]? LoadAllAssetsAtPath(string projectPath)
    {
        if (string.IsNullOrEmpty(projectPath)) return null;
        if (s_loaded.TryGetValue(projectPath, out var cached) && AllAlive(cached)) return cached;
        var onDisk = OnDisk(projectPath);
        if (!File.Exists(onDisk)) return null;
        EngineObject[]? objects;
        try
        {
            objects = Read(onDisk);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or InvalidOperationException or ArgumentException
                                      or KeyNotFoundException or FormatException or IndexOutOfRangeException)
        {
            Debug.LogError($"Unable to read project asset '{projectPath}': {e.Message}");
            return null;
        }

        if (objects is null) return null;
        s_loaded[projectPath] = objects;
        return objects;
    }

    /// <summary>Forgets every object read so far.</summary>
    public static void Clear() => s_loaded.Clear();

    private static EngineObject[]? Read(string onDisk)
    {
        var extension = Path.GetExtension(onDisk);
        var name = Path.GetFileNameWithoutExtension(onDisk);
        if (onDisk.EndsWith(SheetSuffix, StringComparison.OrdinalIgnoreCase)) return null;
        if (s_textExtensions.Contains(extension)) return [new TextAsset(name, File.ReadAllBytes(onDisk))];
        if (extension.Equals(".prefab", StringComparison.OrdinalIgnoreCase))
            return [GameObjectTemplateCodec.Create(GameObjectTemplateCodec.Parse(File.ReadAllBytes(onDisk)))];
        if (s_imageExtensions.Contains(extension))
        {
            var (texture, sprites) = ReadImage(onDisk, name);
            var objects = new EngineObject[1 + sprites.Length];
            objects[0] = texture;
            sprites.CopyTo(objects, 1);
            return objects;
        }

        if (extension.Equals(".spriteatlas", StringComparison.OrdinalIgnoreCase)) return ReadAtlas(onDisk, name);
        return null;
    }

    private static (Texture2D Texture, Sprite[] Sprites) ReadImage(string onDisk, string name)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(onDisk), ColorComponents.RedGreenBlueAlpha);
        var texture = new Texture2D(name, image.Width, image.Height, image.Data);
        texture.Upload();
        var sheet = onDisk + SheetSuffix;
        if (!File.Exists(sheet)) return (texture, [new Sprite(name, texture, new RectangleF(0, 0, image.Width, image.Height), new Vector2(0.5f, 0.5f))]);

        using var doc = JsonDocument.Parse(File.ReadAllText(sheet));
        var root = doc.RootElement;
        var ppu = root.TryGetProperty("pixelsPerUnit", out var p) && p.TryGetSingle(out var value) && value > 0 ? value : 100f;
        var list = root.GetProperty("sprites");
        var sprites = new List<Sprite>(list.GetArrayLength());
        foreach (var s in list.EnumerateArray())
        {
            var pivot = s.TryGetProperty("pivot", out var pv) ? new Vector2(pv[0].GetSingle(), pv[1].GetSingle()) : new Vector2(0.5f, 0.5f);
            var rect = new RectangleF(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
            sprites.Add(new Sprite(s.GetProperty("name").GetString() ?? throw new FormatException("a sprite without name"), texture, rect, pivot, ppu));
        }

        return (texture, sprites.ToArray());
    }

    /// <summary>The atlas of the first sprite of every listed image; its texture is the first image's (the images are not packed here).</summary>
    private static EngineObject[]? ReadAtlas(string onDisk, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(onDisk), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var sprites = new List<Sprite>();
        foreach (var entry in doc.RootElement.GetProperty("sprites").EnumerateArray())
        {
            var path = entry.GetString() ?? throw new FormatException("a sprite atlas lists texts");
            var imagePath = Path.HasExtension(path) ? ResourcesRoot + path : EngineIOUtils.GetPathForEditor(EditorProjectPaths.MatchFolderCase(path));
            if (imagePath is null) throw new FileNotFoundException("no image " + path);
            var objects = LoadAllAssetsAtPath(imagePath) ?? throw new InvalidDataException("unreadable image " + path);
            foreach (var obj in objects)
            {
                if (obj is not Sprite sprite) continue;
                sprites.Add(sprite);
                break;
            }
        }

        if (sprites.Count == 0) return null;
        var atlas = new SpriteAtlas(name, sprites[0].Texture, sprites.ToArray());
        return [atlas, sprites[0].Texture];
    }

    private static string OnDisk(string projectPath) => EngineIOUtils.ProjectRoot.Length == 0 ? projectPath : Path.Combine(EngineIOUtils.ProjectRoot, projectPath);

    private static bool AllAlive(EngineObject[] objects)
    {
        foreach (var obj in objects)
        {
            if (!obj) return false;
        }

        return true;
    }
}
