using Platform.UI;
using QZEngine.Runtime.UI;

namespace QZTools.BundleBuilder;

/// <summary>
/// The UI package definitions: the ".bytes" files of "UI/define/" go to the bundle "ui_define@1", each keyed at
/// run time by its object name up to the first "_". Every definition must parse, keys must be unique, and every
/// texture a package asks for ("ui/" + key + "_" + file name without extension) must be an image resource, so a
/// package that would come up without its textures fails the build instead.
/// </summary>
internal static class UIDefinitions
{
    /// <summary>The folder of the definitions below the resources root, lower-cased.</summary>
    public const string Folder = "ui/define/";

    public const string BundleName = ToolkitUIService.DefineBundle;

    /// <summary>Whether a lower-cased path below the resources root is a package definition.</summary>
    public static bool IsDefinition(string lowerRelativePath) =>
        lowerRelativePath.StartsWith(Folder, StringComparison.Ordinal) && lowerRelativePath.EndsWith(".bytes", StringComparison.Ordinal);

    /// <summary>The run time's key of a definition: its object name up to the first "_".</summary>
    public static string KeyOf(string objectName)
    {
        var underscore = objectName.IndexOf('_');
        return underscore < 0 ? objectName : objectName[..underscore];
    }

    /// <exception cref="BuildFailedException">A definition that does not parse, two with one key, or a missing texture.</exception>
    public static void Check(IReadOnlyList<ResourceItem> resources, IReadOnlyDictionary<string, ResourceItem> byKey)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in resources)
        {
            if (item.BundleName != BundleName) continue;
            var key = KeyOf(item.ObjectName);
            if (!keys.TryAdd(key, item.RelativePath))
                throw new BuildFailedException($"{keys[key]} and {item.RelativePath} have the same UI package key \"{key}\"");

            PackageDefinition definition;
            try
            {
                definition = PackageDefinitionReader.Read(File.ReadAllBytes(item.SourcePath));
            }
            catch (PackageFormatException e)
            {
                throw new BuildFailedException($"{item.RelativePath}: {e.Message}", e);
            }

            foreach (var packageItem in definition.Items)
            {
                if (packageItem.File is not { } file || packageItem.Type is PackageItemType.Font or PackageItemType.Sound) continue;
                var texture = ("ui/" + key + "_" + file[..file.LastIndexOf('.')]).ToLowerInvariant();
                if (!byKey.TryGetValue(texture, out var found) || found.Kind != ResourceKind.Image)
                    throw new BuildFailedException($"{item.RelativePath}: item \"{packageItem.Name}\" needs the image resource \"{texture}\"");
            }
        }
    }
}
