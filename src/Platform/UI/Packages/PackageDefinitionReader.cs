/*
 * Turns the UTF-8 JSON of a package into definition records, or throws at the first rule broken,
 * so a caller never gets a partial result. Read limits size and depth and parses; ReadRoot reads
 * the items one by one, and ReadItem descends into children, controllers, transitions and
 * properties. The small Required, Optional and To helpers check one field each, while rules
 * between fields stand in the method that owns the object. CheckReferences runs last, because an
 * item may name one that comes later. A path such as "items[2].children[0].x" is passed down as
 * where, so that messages point at the faulty spot.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Platform.UI;

/// <summary>
/// Reads a package definition strictly: every field's type, every length, count, index and reference is
/// checked against <see cref="PackageFormat"/>, unknown fields are refused, and component references may not
/// form a cycle. Any breach throws <see cref="PackageFormatException"/>.
/// </summary>
public static class PackageDefinitionReader
{
    /// <summary>
    /// The fields RequireObject lets through for each kind of object. A new field needs its key
    /// here as well as the code that reads it, or definitions using it are refused.
    /// </summary>
    private static readonly string[] s_rootKeys = ["format", "id", "name", "items"];
    private static readonly string[] s_itemKeys = ["id", "name", "type", "width", "height", "file", "extension", "atlas", "region", "children", "controllers", "transitions", "properties"];
    private static readonly string[] s_childKeys = ["id", "name", "type", "x", "y", "width", "height", "scaleX", "scaleY", "pivotX", "pivotY", "rotation", "alpha", "visible", "touchable", "grayed", "sortingOrder", "src", "pkg", "properties"];
    private static readonly string[] s_controllerKeys = ["name", "pages", "home"];
    private static readonly string[] s_transitionKeys = ["name", "duration"];

    public static PackageDefinition Read(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length == 0) throw new PackageFormatException("empty definition");
        // Checked before parsing, so an oversized input costs no parsing work or memory.
        if (utf8.Length > PackageFormat.MaxBytes) throw new PackageFormatException("definition larger than " + PackageFormat.MaxBytes + " bytes");
        JsonDocument document;
        try
        {
            // ParseValue stops after one complete value, so the extra Read is what notices
            // anything but white space behind it. The depth limit also bounds nesting inside
            // fields that are read later.
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = PackageFormat.MaxDepth });
            document = JsonDocument.ParseValue(ref reader);
            if (reader.Read()) throw new PackageFormatException("data after the definition");
        }
        catch (JsonException e)
        {
            // Parser errors are wrapped so that callers have one exception type to handle; the
            // original stays as the inner exception.
            throw new PackageFormatException("not valid JSON: " + e.Message, e);
        }
        // The document may be disposed on return because the records hold strings, numbers and
        // arrays read out of it, never a JsonElement.
        using (document)
        {
            return ReadRoot(document.RootElement);
        }
    }

    private static PackageDefinition ReadRoot(JsonElement root)
    {
        RequireObject(root, "definition", s_rootKeys);
        var format = RequiredInt(root, "format", "definition", 0, int.MaxValue);
        // Only the exact version passes, neither an older nor a newer one, and this is settled
        // before any item is read.
        if (format != PackageFormat.Version) throw new PackageFormatException("format " + format + " is not " + PackageFormat.Version);
        var id = RequiredId(root, "id", "definition");
        var name = RequiredName(root, "name", "definition");
        var itemsElement = RequiredArray(root, "items", "definition", PackageFormat.MaxItems);
        // RequiredArray has already capped the count, so the allocation is bounded by MaxItems.
        var items = new PackageItemDefinition[itemsElement.GetArrayLength()];
        var byId = new Dictionary<string, PackageItemDefinition>(items.Length, StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var element in itemsElement.EnumerateArray())
        {
            var item = ReadItem(element, "items[" + i + "]");
            // Ids and names are each unique within the package, compared ordinally: "Icon" and
            // "icon" count as two different names.
            if (!byId.TryAdd(item.Id, item)) throw new PackageFormatException("item id '" + item.Id + "' appears twice");
            if (!names.Add(item.Name)) throw new PackageFormatException("item name '" + item.Name + "' appears twice");
            items[i++] = item;
        }
        // Waits until byId holds all items; checking inside the loop would refuse a reference to
        // an item further down.
        CheckReferences(items, byId);
        return new PackageDefinition(id, name, items);
    }

    /// <summary>
    /// Reads the simple fields first, then checks the rules between them, then reads the nested
    /// arrays. The later steps and CheckReferences rely on those rules holding.
    /// </summary>
    private static PackageItemDefinition ReadItem(JsonElement e, string where)
    {
        RequireObject(e, where, s_itemKeys);
        var id = RequiredId(e, "id", where);
        var name = RequiredName(e, "name", where);
        // Type names match exactly and in lower case; "Image" is refused like any other unknown
        // word.
        var type = RequiredString(e, "type", where, PackageFormat.MaxNameLength) switch
        {
            "component" => PackageItemType.Component,
            "image" => PackageItemType.Image,
            "atlas" => PackageItemType.Atlas,
            "font" => PackageItemType.Font,
            "sound" => PackageItemType.Sound,
            var other => throw new PackageFormatException(where + ": unknown item type '" + other + "'"),
        };
        var width = OptionalInt(e, "width", where, 0, PackageFormat.MaxSize, 0);
        var height = OptionalInt(e, "height", where, 0, PackageFormat.MaxSize, 0);
        var file = OptionalString(e, "file", where, PackageFormat.MaxNameLength);
        if (file is not null) CheckFileName(file, where);
        // A field counts as absent only when its key is missing. An explicit null is present and
        // fails RequiredId, because it is not a string.
        var atlas = e.TryGetProperty("atlas", out _) ? RequiredId(e, "atlas", where) : null;
        int[]? region = null;
        if (e.TryGetProperty("region", out var regionElement))
        {
            if (regionElement.ValueKind != JsonValueKind.Array || regionElement.GetArrayLength() != 4)
                throw new PackageFormatException(where + ": region is not an array of 4 numbers");
            // The order is x, y, width, height, as the bounds check in CheckReferences reads it.
            region = new int[4];
            var k = 0;
            foreach (var v in regionElement.EnumerateArray()) region[k++] = ToInt(v, where + ".region", 0, PackageFormat.MaxSize);
        }
        // A component that names no extension is made as a plain component. Other item types carry
        // this value too, but may not set it.
        var extension = ObjectType.Component;
        if (e.TryGetProperty("extension", out _))
            extension = ParseObjectType(RequiredString(e, "extension", where, PackageFormat.MaxNameLength), where + ".extension");
        var isComponent = type == PackageItemType.Component;
        // Tests presence, not content, so even an empty children array on an image is refused.
        if (!isComponent && (e.TryGetProperty("children", out _) || e.TryGetProperty("controllers", out _) || e.TryGetProperty("transitions", out _) || e.TryGetProperty("extension", out _)))
            throw new PackageFormatException(where + ": only components have children, controllers, transitions or an extension");
        // ParseObjectType accepts all object types, so this narrows them: "text" parses, but a
        // component item cannot be made as one.
        if (isComponent && extension is not (ObjectType.Component or ObjectType.Button or ObjectType.ProgressBar or ObjectType.List))
            throw new PackageFormatException(where + ": a component item cannot be made as " + extension);
        // The two null tests are equal when both fields are missing or both are given, so exactly
        // one of file and atlas passes.
        if (type == PackageItemType.Image && (file is null) == (atlas is null))
            throw new PackageFormatException(where + ": an image has either a file or an atlas region");
        // Guarantees that an item with an atlas has a region, which CheckReferences relies on when
        // it reads Region without a null test.
        if (atlas is not null && (type != PackageItemType.Image || region is null))
            throw new PackageFormatException(where + ": an atlas reference needs an image item and a region");
        if (type is PackageItemType.Atlas or PackageItemType.Font or PackageItemType.Sound && file is null)
            throw new PackageFormatException(where + ": a " + type + " item needs a file");

        // With the key absent this is an empty array, so the loops here and in CheckReferences
        // need no null test for items that are not components.
        var children = ReadArray(e, "children", where, PackageFormat.MaxChildren, ReadChild);
        var childIds = new HashSet<string>(StringComparer.Ordinal);
        // Child ids need to be unique only within their own component; two components may use the
        // same one.
        foreach (var child in children)
            if (!childIds.Add(child.Id)) throw new PackageFormatException(where + ": child id '" + child.Id + "' appears twice");
        var controllers = ReadArray(e, "controllers", where, PackageFormat.MaxControllers, ReadController);
        var transitions = ReadArray(e, "transitions", where, PackageFormat.MaxTransitions, ReadTransition);
        var properties = ReadProperties(e, where);
        return new PackageItemDefinition(id, name, type, width, height, file, extension, atlas, region, children, controllers, transitions, properties);
    }

    /// <summary>
    /// Absent layout fields get neutral values: position and size 0, scale and alpha 1, visible and
    /// touchable on, grayed off. The rules about src and pkg come after all the fields they
    /// compare.
    /// </summary>
    private static ChildDefinition ReadChild(JsonElement e, string where)
    {
        RequireObject(e, where, s_childKeys);
        var id = RequiredId(e, "id", where);
        var name = RequiredName(e, "name", where);
        var type = ParseObjectType(RequiredString(e, "type", where, PackageFormat.MaxNameLength), where + ".type");
        var position = new Vector2(
            OptionalFloat(e, "x", where, -PackageFormat.MaxCoordinate, PackageFormat.MaxCoordinate, 0),
            OptionalFloat(e, "y", where, -PackageFormat.MaxCoordinate, PackageFormat.MaxCoordinate, 0));
        var size = new Vector2(
            OptionalFloat(e, "width", where, 0, PackageFormat.MaxSize, 0),
            OptionalFloat(e, "height", where, 0, PackageFormat.MaxSize, 0));
        // Scale may be negative, unlike size, and defaults to 1, since a fallback of 0 would
        // collapse a child that leaves it out.
        var scale = new Vector2(
            OptionalFloat(e, "scaleX", where, -PackageFormat.MaxScale, PackageFormat.MaxScale, 1),
            OptionalFloat(e, "scaleY", where, -PackageFormat.MaxScale, PackageFormat.MaxScale, 1));
        var pivot = new Vector2(OptionalFloat(e, "pivotX", where, 0, 1, 0), OptionalFloat(e, "pivotY", where, 0, 1, 0));
        var rotation = OptionalFloat(e, "rotation", where, -360000, 360000, 0);
        var alpha = OptionalFloat(e, "alpha", where, 0, 1, 1);
        var visible = OptionalBool(e, "visible", where, true);
        var touchable = OptionalBool(e, "touchable", where, true);
        var grayed = OptionalBool(e, "grayed", where, false);
        var sortingOrder = OptionalInt(e, "sortingOrder", where, -1000000, 1000000, 0);
        var src = e.TryGetProperty("src", out _) ? RequiredId(e, "src", where) : null;
        var pkg = e.TryGetProperty("pkg", out _) ? RequiredId(e, "pkg", where) : null;
        // pkg only says where to look src up, so alone it would refer to nothing.
        if (pkg is not null && src is null) throw new PackageFormatException(where + ": pkg without src");
        if (src is not null && type is not (ObjectType.Component or ObjectType.Button or ObjectType.ProgressBar or ObjectType.List))
            throw new PackageFormatException(where + ": a " + type + " child cannot be made from a component item");
        // Together with the check above: component, button and progress children must have src, a
        // list may have it or not, and the remaining types may not. The alternatives form one
        // pattern, so the null test covers all three.
        if (src is null && type is ObjectType.Component or ObjectType.Button or ObjectType.ProgressBar)
            throw new PackageFormatException(where + ": a " + type + " child needs src");
        var properties = ReadProperties(e, where);
        return new ChildDefinition(id, name, type, position, size, scale, pivot, rotation, alpha, visible, touchable, grayed, sortingOrder, src, pkg, properties);
    }

    private static ControllerDefinition ReadController(JsonElement e, string where)
    {
        RequireObject(e, where, s_controllerKeys);
        var name = RequiredName(e, "name", where);
        var pagesElement = RequiredArray(e, "pages", where, PackageFormat.MaxPages);
        // Besides being a rule of its own, this keeps the range for home valid: with no pages it
        // would run from 0 to -1.
        if (pagesElement.GetArrayLength() == 0) throw new PackageFormatException(where + ": a controller needs a page");
        var pages = new string[pagesElement.GetArrayLength()];
        var i = 0;
        foreach (var page in pagesElement.EnumerateArray())
        {
            if (page.ValueKind != JsonValueKind.String) throw new PackageFormatException(where + ".pages[" + i + "] is not a string");
            // Pages are array elements, not fields, so they skip RequiredString and get their
            // length limit from CheckName.
            pages[i] = CheckName(page.GetString()!, where + ".pages[" + i + "]");
            i++;
        }
        // An index into pages: with three pages 0 to 2 is allowed, and a missing home means the
        // first page.
        var home = OptionalInt(e, "home", where, 0, pages.Length - 1, 0);
        return new ControllerDefinition(name, pages, home);
    }

    private static TransitionDefinition ReadTransition(JsonElement e, string where)
    {
        RequireObject(e, where, s_transitionKeys);
        return new TransitionDefinition(RequiredName(e, "name", where), OptionalFloat(e, "duration", where, 0, 3600, 0));
    }

    /// <summary>
    /// First resolves each reference within the package, then looks for cycles. The order matters,
    /// because the cycle search looks sources up without testing whether they exist.
    /// </summary>
    private static void CheckReferences(PackageItemDefinition[] items, Dictionary<string, PackageItemDefinition> byId)
    {
        foreach (var item in items)
        {
            if (item.Atlas is not null)
            {
                if (!byId.TryGetValue(item.Atlas, out var atlas) || atlas.Type != PackageItemType.Atlas)
                    throw new PackageFormatException("item '" + item.Id + "': atlas '" + item.Atlas + "' is not an atlas item");
                var r = item.Region!;
                // Touching the edge is allowed: in an atlas 256 wide, x 200 with width 56 passes
                // and width 57 does not. Adding as long rules out overflow whatever the size limit
                // is. An atlas that leaves out its size has 0 by 0, so only an empty region at 0,
                // 0 fits it.
                if ((long)r[0] + r[2] > atlas.Width || (long)r[1] + r[3] > atlas.Height)
                    throw new PackageFormatException("item '" + item.Id + "': region lies outside atlas '" + atlas.Id + "'");
            }
            foreach (var child in item.Children)
            {
                // A child with a pkg points into another package, whose items are not in byId, so
                // it is neither resolved nor followed here.
                if (child.Source is null || child.SourcePackage is not null) continue;
                if (!byId.TryGetValue(child.Source, out var source) || source.Type != PackageItemType.Component)
                    throw new PackageFormatException("item '" + item.Id + "', child '" + child.Id + "': src '" + child.Source + "' is not a component item");
            }
        }
        // Components referring to each other in a cycle would build for ever.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        // A depth-first search with its own stack, so a long chain of components cannot exhaust
        // the call stack. In state, a missing id is unvisited, 1 is on the path being followed and
        // 2 is finished. Each entry holds a component and the index of its next child.
        var stack = new Stack<(PackageItemDefinition Item, int Next)>();
        foreach (var start in items)
        {
            // A component reached from an earlier start is already finished, so each one is
            // expanded only once.
            if (start.Type != PackageItemType.Component || state.ContainsKey(start.Id)) continue;
            state[start.Id] = 1;
            stack.Push((start, 0));
            while (stack.Count > 0)
            {
                var (item, next) = stack.Pop();
                if (next == item.Children.Length)
                {
                    // All children are done without meeting a cycle, so later references to this
                    // component can be skipped.
                    state[item.Id] = 2;
                    continue;
                }
                // Goes back on the stack before its child is pushed, already pointing at the
                // following child, so the search resumes there once the child is finished.
                stack.Push((item, next + 1));
                var child = item.Children[next];
                if (child.Source is null || child.SourcePackage is not null) continue;
                // Leaves s at 0 when the source has not been visited yet.
                state.TryGetValue(child.Source, out var s);
                // If A holds B and B holds A, A and B are both 1 when B's child is looked at, so A
                // is found on its own path. If B and C both hold D, D is already 2 the second
                // time, which is sharing and not a cycle.
                if (s == 1) throw new PackageFormatException("component '" + child.Source + "' contains itself");
                if (s == 2) continue;
                state[child.Source] = 1;
                stack.Push((byId[child.Source], 0));
            }
        }
    }

    /// <summary>
    /// Shared by a child's type and an item's extension; the callers decide which of the results
    /// they accept. Matching is exact, so "Button" is refused.
    /// </summary>
    private static ObjectType ParseObjectType(string text, string where) => text switch
    {
        "component" => ObjectType.Component,
        "graph" => ObjectType.Graph,
        "image" => ObjectType.Image,
        "text" => ObjectType.Text,
        "richtext" => ObjectType.RichText,
        "input" => ObjectType.Input,
        "loader" => ObjectType.Loader,
        "list" => ObjectType.List,
        "button" => ObjectType.Button,
        "progress" => ObjectType.ProgressBar,
        _ => throw new PackageFormatException(where + ": unknown object type '" + text + "'"),
    };

    /// <summary>
    /// The count is checked before the result is allocated, and read gets the path of its element,
    /// such as "items[0].pages[3]" for key "pages". An absent key and an empty array give the same
    /// result.
    /// </summary>
    private static T[] ReadArray<T>(JsonElement e, string key, string where, int max, Func<JsonElement, string, T> read)
    {
        if (!e.TryGetProperty(key, out _)) return [];
        var array = RequiredArray(e, key, where, max);
        var result = new T[array.GetArrayLength()];
        var i = 0;
        foreach (var element in array.EnumerateArray())
        {
            result[i] = read(element, where + "." + key + "[" + i + "]");
            i++;
        }
        return result;
    }

    /// <summary>
    /// Flattens flags and numbers into text, so the record holds one value type. What a key means
    /// is not checked here, only its form, its length and the number of entries.
    /// </summary>
    private static IReadOnlyDictionary<string, string> ReadProperties(JsonElement e, string where)
    {
        if (!e.TryGetProperty("properties", out var p)) return s_emptyProperties;
        if (p.ValueKind != JsonValueKind.Object) throw new PackageFormatException(where + ".properties is not an object");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in p.EnumerateObject())
        {
            // Tested before adding, so exactly MaxProperties entries pass and the next one throws.
            if (result.Count == PackageFormat.MaxProperties) throw new PackageFormatException(where + ": more than " + PackageFormat.MaxProperties + " properties");
            var key = CheckName(property.Name, where + ".properties");
            var value = property.Value;
            // Numbers go through float and the invariant culture: 1.50 becomes "1.5" with a point
            // on any machine, and one beyond float's range is refused instead of turning into
            // infinity. Null, arrays and objects are refused.
            var text = value.ValueKind switch
            {
                JsonValueKind.String => value.GetString()!,
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Number => ToFloat(value, where + ".properties." + key, float.MinValue, float.MaxValue).ToString(CultureInfo.InvariantCulture),
                _ => throw new PackageFormatException(where + ".properties." + key + " is not a string, number or flag"),
            };
            if (text.Length > PackageFormat.MaxTextLength) throw new PackageFormatException(where + ".properties." + key + " is longer than " + PackageFormat.MaxTextLength);
            // The parser keeps repeated keys and enumerates them all, so a duplicate shows up here
            // instead of silently replacing the first value.
            if (!result.TryAdd(key, text)) throw new PackageFormatException(where + ".properties." + key + " appears twice");
        }
        return result;
    }

    /// <summary>
    /// One instance shared by the items and children without properties, so it must never be
    /// changed.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> s_emptyProperties = new Dictionary<string, string>();

    /// <summary>
    /// Must run before an object's fields are read: TryGetProperty throws an
    /// InvalidOperationException on anything but an object, and for a repeated key it would quietly
    /// return the last value.
    /// </summary>
    private static void RequireObject(JsonElement e, string where, string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new PackageFormatException(where + " is not an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in e.EnumerateObject())
        {
            // An unknown name comes from the input and can be very long, so it is shortened for
            // the message; in the next check the name is already one of the allowed ones.
            if (Array.IndexOf(allowed, property.Name) < 0) throw new PackageFormatException(where + ": unknown field '" + Shorten(property.Name) + "'");
            if (!seen.Add(property.Name)) throw new PackageFormatException(where + ": field '" + property.Name + "' appears twice");
        }
    }

    private static JsonElement RequiredArray(JsonElement e, string key, string where, int max)
    {
        if (!e.TryGetProperty(key, out var value)) throw new PackageFormatException(where + ": missing " + key);
        if (value.ValueKind != JsonValueKind.Array) throw new PackageFormatException(where + "." + key + " is not an array");
        // GetArrayLength throws on other kinds of value, hence the kind check first. An empty
        // array passes; a caller that needs entries tests for that itself.
        if (value.GetArrayLength() > max) throw new PackageFormatException(where + "." + key + " has more than " + max + " entries");
        return value;
    }

    private static string RequiredString(JsonElement e, string key, string where, int maxLength)
    {
        if (!e.TryGetProperty(key, out var value)) throw new PackageFormatException(where + ": missing " + key);
        if (value.ValueKind != JsonValueKind.String) throw new PackageFormatException(where + "." + key + " is not a string");
        // Not null, because the kind is known to be a string. The length counts UTF-16 units, so a
        // character outside the basic plane takes two.
        var text = value.GetString()!;
        if (text.Length > maxLength) throw new PackageFormatException(where + "." + key + " is longer than " + maxLength);
        return text;
    }

    /// <summary>
    /// Only a missing key gives null; a present value must pass the same checks as a required one,
    /// so an explicit null throws.
    /// </summary>
    private static string? OptionalString(JsonElement e, string key, string where, int maxLength)
        => e.TryGetProperty(key, out _) ? RequiredString(e, key, where, maxLength) : null;

    /// <summary>
    /// Restricts ids to ASCII: "btn_ok-2" passes, while an accented letter, a space or a dot does
    /// not.
    /// </summary>
    private static string RequiredId(JsonElement e, string key, string where)
    {
        var id = RequiredString(e, key, where, PackageFormat.MaxIdLength);
        if (id.Length == 0) throw new PackageFormatException(where + "." + key + " is empty");
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                throw new PackageFormatException(where + "." + key + " has a character outside letters, digits, '_' and '-'");
        return id;
    }

    private static string RequiredName(JsonElement e, string key, string where)
        => CheckName(RequiredString(e, key, where, PackageFormat.MaxNameLength), where + "." + key);

    /// <summary>
    /// Names are freer than ids: spaces and non-ASCII letters pass. The length is checked here as
    /// well because page names and property keys arrive without going through RequiredString.
    /// </summary>
    private static string CheckName(string name, string where)
    {
        if (name.Length == 0) throw new PackageFormatException(where + " is empty");
        if (name.Length > PackageFormat.MaxNameLength) throw new PackageFormatException(where + " is longer than " + PackageFormat.MaxNameLength);
        foreach (var c in name)
            if (char.IsControl(c) || c is '/' or '\\')
                throw new PackageFormatException(where + " has a control character or a slash");
        return name;
    }

    private static void CheckFileName(string file, string where)
    {
        var dot = file.LastIndexOf('.');
        // LastIndexOf gives -1 without a dot and 0 for a lone leading one, so "bg", ".png" and
        // "bg." are all refused and "bg.png" passes.
        if (dot <= 0 || dot == file.Length - 1) throw new PackageFormatException(where + ".file needs a name and an extension");
        foreach (var c in file)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                throw new PackageFormatException(where + ".file has a character outside letters, digits, '_', '-' and '.'");
        // Single dots inside the name are fine, as in "ui.bg.png", but two in a row are not. Since
        // slashes are refused above, the value is a bare file name with no directory part.
        if (file.Contains("..", StringComparison.Ordinal)) throw new PackageFormatException(where + ".file has '..'");
    }

    private static int RequiredInt(JsonElement e, string key, string where, int min, int max)
    {
        if (!e.TryGetProperty(key, out var value)) throw new PackageFormatException(where + ": missing " + key);
        return ToInt(value, where + "." + key, min, max);
    }

    /// <summary>
    /// The fallback is returned without a range check, so callers must pass one that lies within
    /// min and max.
    /// </summary>
    private static int OptionalInt(JsonElement e, string key, string where, int min, int max, int fallback)
        => e.TryGetProperty(key, out var value) ? ToInt(value, where + "." + key, min, max) : fallback;

    private static int ToInt(JsonElement value, string where, int min, int max)
    {
        // The kind is tested first because TryGetInt32 throws on a value that is not a number. 1.5
        // fails here, and so does a whole number too large for 32 bits.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n)) throw new PackageFormatException(where + " is not a whole number");
        if (n < min || n > max) throw new PackageFormatException(where + " is outside " + min + " to " + max);
        return n;
    }

    private static float OptionalFloat(JsonElement e, string key, string where, float min, float max, float fallback)
        => e.TryGetProperty(key, out var value) ? ToFloat(value, where + "." + key, min, max) : fallback;

    private static float ToFloat(JsonElement value, string where, float min, float max)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d)) throw new PackageFormatException(where + " is not a number");
        // The range is checked on the double, before the cast, so narrowing cannot turn a large
        // value into infinity. Both limits are allowed values, and they are printed with the
        // invariant culture to keep messages the same on any machine.
        if (!double.IsFinite(d) || d < min || d > max) throw new PackageFormatException(where + " is outside " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
        return (float)d;
    }

    private static bool OptionalBool(JsonElement e, string key, string where, bool fallback)
    {
        if (!e.TryGetProperty(key, out var value)) return fallback;
        // Only JSON true and false count; the string "true" and the number 1 are refused.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new PackageFormatException(where + "." + key + " is not a flag"),
        };
    }

    /// <summary>
    /// Keeps up to 32 characters as they are; longer text becomes its first 32 plus three dots, 35
    /// in all.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "...";
}
