/*
 * Turns source files into the payloads a bundle holds: config table bytes, decoded textures with
 * sprite lists, packed atlases and checked templates. KindOf classifies a file by name, and
 * BundleBuild then calls the reader for that kind. An atlas takes three steps: ReadAtlas gives the
 * listed image paths, the caller resolves each and reads it with ReadImage, and PackAtlas copies
 * the sprites into one texture. Bad content is rethrown as BuildFailedException with the
 * resource's path in front, so the message leads back to the source. No state is kept between
 * calls.
 */
using System.Text.Json;
using Platform.Bundles;
using QZTools.ConfigTableWriter;
using StbImageSharp;

namespace QZTools.BundleBuilder;

/// <summary>
/// Reads source files into bundle payloads. Images become textures with one sprite (the whole image) or, with a
/// "&lt;file&gt;.sheet.json" beside them, the sprites it lists; ".spriteatlas" files list the images to pack.
/// </summary>
public static class AssetImporter
{
    /// <summary>Extensions read as text assets.</summary>
    public static readonly HashSet<string> TextExtensions = new(StringComparer.OrdinalIgnoreCase)
        { ".txt", ".bytes", ".json", ".xml", ".csv", ".yaml", ".yml", ".html", ".lua", ".proto", ".md" };

    /// <summary>Extensions read as images.</summary>
    public static readonly HashSet<string> ImageExtensions = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".tga", ".bmp" };

    /// <summary>
    /// Appended to the whole image file name, extension included, so the sheet of "icons.png" is
    /// "icons.png.sheet.json".
    /// </summary>
    public const string SheetSuffix = ".sheet.json";

    /// <summary>The suffix of JSON rows files, each built into a config table under its name without the suffix.</summary>
    public const string TableSuffix = ".table.json";

    /// <summary>The kind of a file by its name; none for files that are not resources.</summary>
    public static ResourceKind? KindOf(string fileName)
    {
        // The compound suffixes are tested before the plain extension, because ".json" is also a
        // text extension: "icons.png.sheet.json" or "item.table.json" would otherwise become a
        // text asset. A sheet gives null since ReadImage reads it together with its image.
        if (fileName.EndsWith(SheetSuffix, StringComparison.OrdinalIgnoreCase)) return null;
        if (fileName.EndsWith(TableSuffix, StringComparison.OrdinalIgnoreCase)) return ResourceKind.ConfigTable;
        if (fileName.EndsWith(AudioBankSources.Suffix, StringComparison.OrdinalIgnoreCase)) return ResourceKind.AudioBank;
        var extension = Path.GetExtension(fileName);
        if (TextExtensions.Contains(extension)) return ResourceKind.Text;
        if (ImageExtensions.Contains(extension)) return ResourceKind.Image;
        if (extension.Equals(".spriteatlas", StringComparison.OrdinalIgnoreCase)) return ResourceKind.SpriteAtlas;
        if (extension.Equals(".prefab", StringComparison.OrdinalIgnoreCase)) return ResourceKind.Template;
        return null;
    }

    /// <summary>The config table file of a rows file.</summary>
    public static byte[] ReadTable(ResourceItem item)
    {
        try
        {
            // The writer's own exception knows the rows but not the file, so the catch below puts
            // the path in front of its message.
            return TableWriter.Write(File.ReadAllText(item.SourcePath));
        }
        catch (ConfigTableWriteException e)
        {
            throw new BuildFailedException($"{item.RelativePath}: {e.Message}", e);
        }
    }

    /// <summary>An image with its sprites.</summary>
    public static BundleTextureData ReadImage(ResourceItem item)
    {
        ImageResult image;
        try
        {
            // Four channels are asked for whatever the file stores, so the data is width * height
            // * 4 bytes. PackAtlas relies on that when it computes byte offsets.
            image = ImageResult.FromMemory(File.ReadAllBytes(item.SourcePath), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            throw new BuildFailedException($"{item.RelativePath}: cannot decode the image ({e.Message})", e);
        }

        var sheetPath = item.SourcePath + SheetSuffix;
        // Without a sheet the image still gets one sprite, named after the object and covering all
        // of it, so an atlas can pack plain images and sheets in the same way.
        var sprites = File.Exists(sheetPath)
            ? ReadSheet(sheetPath, item.RelativePath + SheetSuffix, image.Width, image.Height)
            : [new BundleSpriteDefinition(item.ObjectName, 0, 0, image.Width, image.Height)];
        return new BundleTextureData(image.Width, image.Height, image.Data, sprites);
    }

    /// <summary>The resource keys of the images an atlas packs, and its padding.</summary>
    public static (List<string> Sprites, int Padding) ReadAtlas(ResourceItem item)
    {
        using var doc = ParseJson(item);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new BuildFailedException($"{item.RelativePath}: a sprite atlas is an object with a \"sprites\" array of image paths");
        // The paths stay as written and in file order. The caller resolves them, and the order
        // later decides where PackAtlas places the sprites.
        var sprites = new List<string>();
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.String) throw new BuildFailedException($"{item.RelativePath}: \"sprites\" must hold texts");
            sprites.Add(entry.GetString()!);
        }

        // A missing, fractional or out-of-range padding falls back to 2 instead of failing the
        // build: 0 and 64 are kept, 65 becomes 2.
        var padding = root.TryGetProperty("padding", out var p) && p.TryGetInt32(out var pad) && pad is >= 0 and <= 64 ? pad : 2;
        return (sprites, padding);
    }

    /// <summary>Packs sprites into one texture, shelf by shelf, in the order given; deterministic.</summary>
    public static BundleTextureData PackAtlas(string atlasPath, IReadOnlyList<(BundleTextureData Source, BundleSpriteDefinition Sprite)> parts, int padding)
    {
        // Starts at 1, as the height below does, so an atlas without sprites still becomes a 1x1
        // texture rather than an empty one.
        var width = 1;
        long area = 0;
        foreach (var (_, sprite) in parts)
        {
            // The texture is at least as wide as the widest sprite plus its padding, so each
            // sprite fits on a shelf by itself.
            width = Math.Max(width, (int)sprite.Width + padding);
            area += (long)(sprite.Width + padding) * (long)(sprite.Height + padding);
        }

        // Aims at a roughly square texture. Four 30x30 sprites with padding 2 have an area of 4 *
        // 32 * 32 = 4096, so the width is 64; they land at (0,0), (32,0), (0,32) and (32,32), and
        // the height becomes 62.
        width = Math.Max(width, (int)Math.Ceiling(Math.Sqrt(area)));
        var placed = new List<(int X, int Y)>(parts.Count);
        int x = 0, y = 0, shelf = 0;
        foreach (var (_, sprite) in parts)
        {
            var w = (int)sprite.Width;
            var h = (int)sprite.Height;
            // A new shelf starts when the sprite itself would cross the right edge; its trailing
            // padding may. The x > 0 test keeps an empty shelf from being closed.
            if (x > 0 && x + w > width)
            {
                x = 0;
                y += shelf + padding;
                shelf = 0;
            }

            placed.Add((x, y));
            x += w + padding;
            // A shelf is as tall as its tallest sprite, which the next shelf's y is measured from.
            shelf = Math.Max(shelf, h);
        }

        var height = Math.Max(1, y + shelf);
        var rgba = new byte[width * height * 4];
        var sprites = new BundleSpriteDefinition[parts.Count];
        // ReadSheet keeps names unique within one sheet, but an atlas joins several images, so
        // names are checked again over all parts.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < parts.Count; i++)
        {
            var (source, sprite) = parts[i];
            if (!names.Add(sprite.Name)) throw new BuildFailedException($"{atlasPath}: two sprites are named \"{sprite.Name}\"");
            var (px, py) = placed[i];
            for (var row = 0; row < (int)sprite.Height; row++)
            {
                // Pixels are copied row by row because source and atlas differ in width. Row 1 of
                // a sprite at X 8, Y 2 in a 64-wide source starts at byte ((2 + 1) * 64 + 8) * 4 =
                // 800.
                var from = (((int)sprite.Y + row) * source.Width + (int)sprite.X) * 4;
                var to = ((py + row) * width + px) * 4;
                Array.Copy(source.Rgba, from, rgba, to, (int)sprite.Width * 4);
            }

            // Just the position changes; size, pivot and pixels per unit carry over from the
            // source sprite.
            sprites[i] = sprite with { X = px, Y = py };
        }

        return new BundleTextureData(width, height, rgba, sprites);
    }

    /// <summary>A template, checked.</summary>
    public static GameObjectTemplate ReadTemplate(ResourceItem item)
    {
        try
        {
            return GameObjectTemplateCodec.Parse(File.ReadAllBytes(item.SourcePath));
        }
        catch (InvalidDataException e)
        {
            throw new BuildFailedException($"{item.RelativePath}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads the sprites of one sheet and checks them against the decoded image's size. The path
    /// opens the file, while the display text is the relative path shown in messages.
    /// </summary>
    private static BundleSpriteDefinition[] ReadSheet(string path, string display, int width, int height)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new BuildFailedException($"{display}: not valid JSON ({e.Message})", e);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new BuildFailedException($"{display}: a sprite sheet is an object with a \"sprites\" array");
            // A missing, zero or negative value gives 100 pixels per unit, applied to all sprites
            // of the sheet.
            var ppu = doc.RootElement.TryGetProperty("pixelsPerUnit", out var p) && p.TryGetSingle(out var value) && value > 0 ? value : 100f;
            var sprites = new List<BundleSpriteDefinition>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var s in list.EnumerateArray())
            {
                try
                {
                    // A null name is thrown as a FormatException so that it ends in the same
                    // message as a missing field, in the catch below.
                    var name = s.GetProperty("name").GetString() ?? throw new FormatException();
                    int x = s.GetProperty("x").GetInt32(), y = s.GetProperty("y").GetInt32(), w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
                    float px = 0.5f, py = 0.5f;
                    if (s.TryGetProperty("pivot", out var pivot))
                    {
                        // An array with fewer than two numbers throws IndexOutOfRangeException
                        // here, which the filter below turns into the sprite's error. Without a
                        // pivot the centre, 0.5 and 0.5, is used.
                        px = pivot[0].GetSingle();
                        py = pivot[1].GetSingle();
                    }

                    // PackAtlas copies whole rows without checking bounds, so a rectangle must lie
                    // inside the image. This exception type is not in the filter below, so its
                    // message reaches the user unchanged.
                    if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > width || y + h > height)
                        throw new BuildFailedException($"{display}: sprite {index} (\"{name}\") lies outside the {width}x{height} image");
                    if (!names.Add(name)) throw new BuildFailedException($"{display}: two sprites are named \"{name}\"");
                    sprites.Add(new BundleSpriteDefinition(name, x, y, w, h, px, py, ppu));
                }
                catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
                {
                    throw new BuildFailedException($"{display}: sprite {index} needs \"name\", \"x\", \"y\", \"w\", \"h\" (and an optional \"pivot\" [x, y])", e);
                }

                index++;
            }

            return sprites.ToArray();
        }
    }

    /// <summary>
    /// Atlas files may hold comments and trailing commas, which ReadSheet's strict parse refuses.
    /// The caller owns the document and must dispose it.
    /// </summary>
    private static JsonDocument ParseJson(ResourceItem item)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(item.SourcePath), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new BuildFailedException($"{item.RelativePath}: not valid JSON ({e.Message})", e);
        }
    }
}
