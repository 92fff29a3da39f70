using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Text.Json;
using QZGame.Runtime.App.HotUpdate;

namespace QZTools.BundleBuilder;

/// <summary>
/// The game code modules of a build as resources below "DllBytes/": one text asset per module, named after the
/// module with every "." turned into "-", holding the module's bytes; the settings asset "HybridSettingsData"
/// listing the modules in load order and the ahead-of-time modules they are compiled against; and, in
/// "DllBytes/Meta/", one supplementary metadata image per ahead-of-time module. This runtime compiles just in
/// time and needs no supplementary metadata, so an image carries only the identity of the module it stands for.
/// The files are written to a staging folder and packed by the project's rules like any other resource.
/// </summary>
public static class CodeModulePacking
{
    /// <summary>The resource folder of the code modules.</summary>
    public const string Folder = "DllBytes";

    /// <summary>The settings asset's file below the resources root.</summary>
    public const string SettingsFile = Folder + "/HybridSettingsData.json";

    /// <summary>The folder of the metadata images below the resources root.</summary>
    public const string MetaFolder = Folder + "/Meta";

    /// <summary>
    /// Writes the resources of <paramref name="modulePaths"/> into <paramref name="stagingRoot"/> (emptied first),
    /// laid out as below "Assets/BundleResources/".
    /// </summary>
    /// <exception cref="BuildFailedException">A file is missing or not a code module, a name is unsafe, or two modules share a name.</exception>
    public static void Stage(IReadOnlyList<string> modulePaths, string stagingRoot)
    {
        if (Directory.Exists(stagingRoot)) Directory.Delete(stagingRoot, true);
        Directory.CreateDirectory(Path.Combine(stagingRoot, MetaFolder));

        var names = new List<string>();
        var aot = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in modulePaths)
        {
            if (!File.Exists(path)) throw new BuildFailedException("no code module " + path);
            var bytes = File.ReadAllBytes(path);
            var (name, references) = ReadModule(path, bytes);
            if (!CodeModuleLoader.IsSafeModuleName(name)) throw new BuildFailedException($"{path}: the module name \"{name}\" is not one plain name");
            if (names.Contains(name)) throw new BuildFailedException($"{path}: a second code module named \"{name}\"");
            names.Add(name);
            File.WriteAllBytes(Path.Combine(stagingRoot, Folder, name.Replace('.', '-') + ".bytes"), bytes);
            foreach (var (reference, identity) in references) aot.TryAdd(reference, identity);
        }

        foreach (var name in names) aot.Remove(name);
        foreach (var (name, identity) in aot)
        {
            if (!CodeModuleLoader.IsSafeModuleName(name)) throw new BuildFailedException($"the referenced module name \"{name}\" is not one plain name");
            File.WriteAllText(Path.Combine(stagingRoot, MetaFolder, name.Replace('.', '-') + ".bytes"), identity);
        }

        File.WriteAllBytes(Path.Combine(stagingRoot, SettingsFile), SettingsJson(names, aot.Keys));
    }

    /// <summary>{"HotUpdateAssemblies": [...], "AOTAssemblies": [...]}, the text form of the settings asset.</summary>
    public static byte[] SettingsJson(IEnumerable<string> modules, IEnumerable<string> aotModules)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("HotUpdateAssemblies");
            foreach (var name in modules) writer.WriteStringValue(name);
            writer.WriteEndArray();
            writer.WriteStartArray("AOTAssemblies");
            foreach (var name in aotModules) writer.WriteStringValue(name);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    // The module's simple name and its references to modules other than the runtime's own libraries, each with
    // its identity text ("name, Version=...").
    private static (string Name, List<(string Name, string Identity)> References) ReadModule(string path, byte[] bytes)
    {
        try
        {
            using var reader = new PEReader(new MemoryStream(bytes, writable: false));
            if (!reader.HasMetadata) throw new BuildFailedException(path + ": not a code module (no metadata)");
            var metadata = reader.GetMetadataReader();
            if (!metadata.IsAssembly) throw new BuildFailedException(path + ": not a code module");
            var name = metadata.GetString(metadata.GetAssemblyDefinition().Name);
            var references = new List<(string, string)>();
            foreach (var handle in metadata.AssemblyReferences)
            {
                var reference = metadata.GetAssemblyReference(handle);
                var referenceName = metadata.GetString(reference.Name);
                if (IsRuntimeLibrary(referenceName)) continue;
                references.Add((referenceName, new StringBuilder(referenceName).Append(", Version=").Append(reference.Version).ToString()));
            }

            return (name, references);
        }
        catch (BadImageFormatException e)
        {
            throw new BuildFailedException(path + ": not a code module (" + e.Message + ")", e);
        }
        catch (InvalidOperationException e)
        {
            throw new BuildFailedException(path + ": not a code module (" + e.Message + ")", e);
        }
    }

    private static bool IsRuntimeLibrary(string name) =>
        name is "mscorlib" or "netstandard" or "System" || name.StartsWith("System.", StringComparison.Ordinal) ||
        name.StartsWith("Microsoft.", StringComparison.Ordinal);
}
