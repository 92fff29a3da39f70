/*
 * Checks that the package reader refuses malformed or abusive JSON without harm to packages that
 * are already loaded. A table of broken documents, many of them made from one good document by a
 * single replacement, is fed through AddPackage. A refusal shows as a null result and a console
 * error, not as an exception. A loop across two packages cannot be seen in either document alone,
 * so it is tested separately, where objects are created.
 */
using System.Text;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PackageFormatTests : ToolkitFixture
{
    /// <summary>
    /// The smallest document the cases build on. It must itself load, because the theory adds it
    /// after each refusal to show that its id and name are still free.
    /// </summary>
    private const string Good = """{ "format": 1, "id": "g", "name": "Good", "items": [ { "id": "c", "name": "C", "type": "component", "width": 10, "height": 10 } ] }""";

    /// <summary>
    /// The Replace calls depend on the exact spacing of Good. A pattern that no longer matches
    /// returns the good document unchanged, and the case then fails because the package loads.
    /// Limits are taken from PackageFormat where possible, so "too many items" is always one above
    /// the maximum.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "truncated", Good[..40] },
        { "empty", "" },
        { "not an object", "[1, 2, 3]" },
        { "trailing data", Good + " {}" },
        { "wrong format version", Good.Replace("\"format\": 1", "\"format\": 2") },
        { "format as text", Good.Replace("\"format\": 1", "\"format\": \"1\"") },
        { "items as object", """{ "format": 1, "id": "g", "name": "G", "items": {} }""" },
        { "width as text", Good.Replace("\"width\": 10", "\"width\": \"10\"") },
        { "negative height", Good.Replace("\"height\": 10", "\"height\": -1") },
        { "huge width", Good.Replace("\"width\": 10", "\"width\": 99999999999") },
        { "unknown field", Good.Replace("\"width\": 10", "\"widht\": 10") },
        { "duplicate field", Good.Replace("\"width\": 10", "\"width\": 10, \"width\": 11") },
        { "unknown item type", Good.Replace("\"component\"", "\"script\"") },
        { "path in an id", Good.Replace("\"id\": \"c\"", "\"id\": \"../c\"") },
        { "slash in a name", Good.Replace("\"name\": \"C\"", "\"name\": \"a/b\"") },
        { "path as a file", """{ "format": 1, "id": "g", "name": "G", "items": [ { "id": "a", "name": "A", "type": "atlas", "width": 8, "height": 8, "file": "../../etc/passwd" } ] }""" },
        { "too many items", """{ "format": 1, "id": "g", "name": "G", "items": [""" + string.Join(",", Enumerable.Range(0, PackageFormat.MaxItems + 1).Select(i => "0")) + "] }" },
        { "deep nesting", """{ "format": 1, "id": "g", "name": "G", "items": [ { "id": "c", "name": "C", "type": "component", "properties": { "a": """ + new string('[', 64) + new string(']', 64) + " } } ] }" },
        { "duplicate item id", """{ "format": 1, "id": "g", "name": "G", "items": [ { "id": "c", "name": "A", "type": "component" }, { "id": "c", "name": "B", "type": "component" } ] }""" },
        { "missing src", """{ "format": 1, "id": "g", "name": "G", "items": [ { "id": "c", "name": "A", "type": "component", "children": [ { "id": "x", "name": "x", "type": "component", "src": "nope" } ] } ] }""" },
        { "component in itself", """{ "format": 1, "id": "g", "name": "G", "items": [ { "id": "a", "name": "A", "type": "component", "children": [ { "id": "x", "name": "x", "type": "component", "src": "b" } ] }, { "id": "b", "name": "B", "type": "component", "children": [ { "id": "y", "name": "y", "type": "component", "src": "a" } ] } ] }""" },
        { "region outside its atlas", """{ "format": 1, "id": "g", "name": "G", "items": [ { "id": "a", "name": "A", "type": "atlas", "width": 8, "height": 8, "file": "a.png" }, { "id": "i", "name": "I", "type": "image", "atlas": "a", "region": [4, 4, 8, 8] } ] }""" },
        { "home page out of range", """{ "format": 1, "id": "g", "name": "G", "items": [ { "id": "c", "name": "C", "type": "component", "controllers": [ { "name": "s", "pages": [ "a" ], "home": 3 } ] } ] }""" },
        { "not UTF-8", "\u00ff\u00fe" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_bytes_fail_only_their_own_package(string caseName, string json)
    {
        // Encoding a string always yields valid UTF-8, so this case ignores its text from the
        // table and supplies raw bytes that cannot start a UTF-8 sequence.
        var bytes = caseName == "not UTF-8" ? new byte[] { 0xff, 0xfe, 0x00 } : Encoding.UTF8.GetBytes(json);
        Assert.Null(ToolkitPackage.AddPackage(bytes, "ui/bad", null));
        Assert.True(Console.Contains(LogType.Error, "'ui/bad' is not loaded"));
        // The broken documents that get as far as an id use "g". It must not stay registered, or
        // loading Good below would meet a half-added package.
        Assert.Null(ToolkitPackage.GetById("g"));
        Assert.Same(Package, ToolkitPackage.GetByName("Main"));
        Assert.NotNull(Add(Good));
        Assert.NotNull(ToolkitPackage.CreateObject("Good", "C"));
    }

    /// <summary>
    /// Item a of x contains item b of y, which contains a again. The first package loads before the
    /// second exists, so its reference is resolved only on creation, and the nesting limit has to
    /// end the recursion.
    /// </summary>
    [Fact]
    public void A_hostile_cross_package_loop_stops_at_the_nesting_limit()
    {
        Add("""{ "format": 1, "id": "x", "name": "X", "items": [ { "id": "a", "name": "A", "type": "component", "children": [ { "id": "k", "name": "k", "type": "component", "src": "b", "pkg": "y" } ] } ] }""");
        Add("""{ "format": 1, "id": "y", "name": "Y", "items": [ { "id": "b", "name": "B", "type": "component", "children": [ { "id": "k", "name": "k", "type": "component", "src": "a", "pkg": "x" } ] } ] }""");
        var made = (ToolkitComponent)ToolkitPackage.CreateObject("X", "A")!;
        var depth = 0;
        for (var c = made; c.NumChildren > 0; c = (ToolkitComponent)c.GetChildAt(0)) depth++;
        // The loop counts steps from parent to child, so a chain of MaxNesting components has one
        // step fewer. With a limit of 3 the chain would be A, B, A and the depth 2.
        Assert.Equal(PackageFormat.MaxNesting - 1, depth);
        Assert.True(Console.Contains(LogType.Error, "nests components deeper"));
    }
}
