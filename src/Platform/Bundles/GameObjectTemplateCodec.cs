/*
 * Converts scene-object templates between JSON, the template tree and live objects. Parse reads a
 * JSON document and walks it with ReadNode, which checks each value and fills in defaults; Write
 * goes the other way through WriteNode and leaves out values equal to those defaults. Create
 * builds detached objects through Apply, and AllReferences gathers the asset references that
 * Create does not look at. Each of these walks recurses over the children, and no state is kept
 * between calls.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Bundles;

/// <summary>
/// The JSON form of scene-object templates, shared by the bundle builder (source ".prefab" files) and the bundle
/// reader: <c>{"name", "active", "layer", "tag", "position": [x,y,z], "rotation": [x,y,z] (degrees),
/// "scale": [x,y,z], "refs": ["..."], "children": [...]}</c>, every key optional.
/// </summary>
public static class GameObjectTemplateCodec
{
    /// <summary>
    /// The root has depth 0, so a node at depth 64 is accepted and one at 65 is refused.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// Each template level costs two JSON levels, the node object and its "children" array, so a
    /// node at depth d opens JSON level 2d + 1. The limit of 132 leaves room for a node at depth 65
    /// (level 131) and its arrays (132), so that ReadNode can refuse it with its path.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth * 2 + 4,
    };

    /// <exception cref="InvalidDataException">The text is not a template.</exception>
    public static GameObjectTemplate Parse(ReadOnlySpan<byte> utf8Json)
    {
        try
        {
            // The document needs memory that outlives the span, hence the copy. It is disposed on
            // return, so ReadNode must copy all values out and keep no JsonElement.
            using var doc = JsonDocument.Parse(utf8Json.ToArray(), s_options);
            return ReadNode(doc.RootElement, "$", 0);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("template is not valid JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // A text that cannot become a string: invalid UTF-8 or an escaped lone surrogate ("\ud800").
            throw new InvalidDataException("template holds a text that is not valid Unicode: " + e.Message, e);
        }
    }

    public static GameObjectTemplate Parse(string json) => Parse(Encoding.UTF8.GetBytes(json));

    /// <summary>The template as JSON (stable key order, no white space), references mapped by <paramref name="mapReference"/>.</summary>
    public static string Write(GameObjectTemplate template, Func<string, string>? mapReference = null)
    {
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, since disposing it flushes the
        // JSON still in its buffer.
        using (var writer = new Utf8JsonWriter(stream)) WriteNode(writer, template, mapReference);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Every reference of the template and its children, depth first.</summary>
    public static List<string> AllReferences(GameObjectTemplate template)
    {
        var list = new List<string>();
        Collect(template, list);
        return list;
    }

    /// <summary>Builds the template's object tree outside any scene; main thread.</summary>
    public static GameObject Create(GameObjectTemplate template)
    {
        var go = GameObject.CreateDetached(template.Name);
        Apply(go, template);
        return go;
    }

    /// <summary>
    /// Fills a newly created object and then builds its children recursively.
    /// </summary>
    private static void Apply(GameObject go, GameObjectTemplate template)
    {
        go.Layer = template.Layer;
        go.Tag = template.Tag;
        var transform = go.Transform;
        transform.LocalPosition = template.Position;
        transform.LocalEulerAngles = template.Rotation;
        transform.LocalScale = template.Scale;
        foreach (var childTemplate in template.Children)
        {
            var child = GameObject.CreateDetached(childTemplate.Name);
            // The child is attached before Apply sets its local position, rotation and scale, so
            // the template's values are the ones that remain.
            child.Transform.SetParent(transform, false);
            Apply(child, childTemplate);
        }

        // Runs after the whole subtree is built. Nothing is set for an active template, so the
        // object keeps the state it was created with.
        if (!template.Active) go.SetActive(false);
    }

    /// <summary>
    /// Adds a node's own references before those of its children; repeated references are kept.
    /// </summary>
    private static void Collect(GameObjectTemplate template, List<string> into)
    {
        into.AddRange(template.References);
        foreach (var child in template.Children) Collect(child, into);
    }

    /// <summary>
    /// The path in where starts at "$" and grows with each level, so a bad scale in the third child
    /// is reported as "$.children[2].scale". Unknown keys are ignored. A missing key gets its
    /// default, but an explicit null is refused as a wrong type.
    /// </summary>
    private static GameObjectTemplate ReadNode(JsonElement node, string where, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException($"{where}: templates nest deeper than {MaxDepth}");
        if (node.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where}: a template node must be an object");
        var children = new List<GameObjectTemplate>();
        if (node.TryGetProperty("children", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}.children must be an array");
            var i = 0;
            foreach (var child in list.EnumerateArray()) children.Add(ReadNode(child, $"{where}.children[{i++}]", depth + 1));
        }

        var refs = new List<string>();
        if (node.TryGetProperty("refs", out var refList))
        {
            if (refList.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}.refs must be an array of texts");
            foreach (var item in refList.EnumerateArray())
            {
                // The kind is checked first because GetString returns null for a JSON null and
                // throws InvalidOperationException for a number, which Parse would report as bad
                // Unicode.
                if (item.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{where}.refs must be an array of texts");
                refs.Add(item.GetString()!);
            }
        }

        return new GameObjectTemplate
        {
            Name = String(node, "name", where) ?? "GameObject",
            Active = ReadActive(node, where),
            Layer = node.TryGetProperty("layer", out var layer) ? Int(layer, where + ".layer") : 0,
            Tag = String(node, "tag", where) ?? "Untagged",
            Position = Vector(node, "position", Vector3.Zero, where),
            Rotation = Vector(node, "rotation", Vector3.Zero, where),
            Scale = Vector(node, "scale", Vector3.One, where),
            References = refs,
            Children = children,
        };
    }

    private static bool ReadActive(JsonElement node, string where)
    {
        if (!node.TryGetProperty("active", out var value)) return true;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"{where}.active must be true or false"),
        };
    }

    /// <summary>
    /// Returns null only when the key is missing, so the caller's default never replaces an empty
    /// text that is present.
    /// </summary>
    private static string? String(JsonElement node, string key, string where)
    {
        if (!node.TryGetProperty(key, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new InvalidDataException($"{where}.{key} must be a text");
    }

    /// <summary>
    /// TryGetInt32 throws on anything but a number, so the kind is tested first. It answers false
    /// for 1.5; -1 and 32 fail the range test.
    /// </summary>
    private static int Int(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) && i is >= 0 and < 32
            ? i
            : throw new InvalidDataException($"{where} must be a whole number from 0 to 31");

    private static Vector3 Vector(JsonElement node, string key, Vector3 fallback, string where)
    {
        if (!node.TryGetProperty(key, out var value)) return fallback;
        // Exactly three items are required before the loop, which keeps the index into xyz within
        // 0 to 2.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) throw new InvalidDataException($"{where}.{key} must be [x, y, z]");
        Span<float> xyz = stackalloc float[3];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // A number too large for a float, such as 1e39, can be read as infinity, so finiteness
            // is tested separately.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out xyz[i]) || !float.IsFinite(xyz[i]))
                throw new InvalidDataException($"{where}.{key} must hold three finite numbers");
            i++;
        }

        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    /// <summary>
    /// The values left out must match the defaults in ReadNode, or a template would change when
    /// written and read back. The name is written even when it is the default.
    /// </summary>
    private static void WriteNode(Utf8JsonWriter writer, GameObjectTemplate node, Func<string, string>? mapReference)
    {
        writer.WriteStartObject();
        writer.WriteString("name", node.Name);
        if (!node.Active) writer.WriteBoolean("active", false);
        if (node.Layer != 0) writer.WriteNumber("layer", node.Layer);
        if (node.Tag != "Untagged") writer.WriteString("tag", node.Tag);
        WriteVector(writer, "position", node.Position, Vector3.Zero);
        WriteVector(writer, "rotation", node.Rotation, Vector3.Zero);
        WriteVector(writer, "scale", node.Scale, Vector3.One);
        if (node.References.Count > 0)
        {
            writer.WriteStartArray("refs");
            // The mapping changes only the written text; the template keeps its own references.
            foreach (var reference in node.References) writer.WriteStringValue(mapReference == null ? reference : mapReference(reference));
            writer.WriteEndArray();
        }

        if (node.Children.Count > 0)
        {
            writer.WriteStartArray("children");
            foreach (var child in node.Children) WriteNode(writer, child, mapReference);
            writer.WriteEndArray();
        }

        writer.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter writer, string key, Vector3 value, Vector3 fallback)
    {
        // The fallback depends on the key: (1, 1, 1) is left out for a scale but written for a
        // position. Components that are written must be finite, as the writer throws on NaN and
        // infinity.
        if (value == fallback) return;
        writer.WriteStartArray(key);
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
