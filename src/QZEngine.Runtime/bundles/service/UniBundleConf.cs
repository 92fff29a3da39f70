using System.Text.RegularExpressions;
using Platform.Engine;
using QZEngine.Runtime.UniBundles.LoaderQueue;

namespace QZEngine.Runtime.UniBundles;

/// <summary>The settings of the bundle service, registered as a scoped service by the start-up code.</summary>
public sealed class UniBundleConf
{
    /// <summary>The bundles folder below both roots, without the platform name.</summary>
    public static readonly string BundlesDirPath = "Bundles/";

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly Regex FullPathRegex = new(@"^(Assets/BundleResources/)?(.*?)(\.\w+)?$", RegexOptions.CultureInvariant);
#pragma warning restore IDE1006

    /// <summary>The app's persistent main object; the sprite atlas loader is attached to it.</summary>
    public GameObject? MainObject { get; set; }

    /// <summary>In the editor: run real bundles (true) or load everything from the project (false).</summary>
    public bool SimulateBundle { get; set; }

    /// <summary>In the editor with real bundles: load assets from the bundles (true) or from the project (false).</summary>
    public bool SimulateAsset { get; set; }

    /// <summary>In the editor with real bundles: download dynamic bundles into the document folder (true) or read them from the app package.</summary>
    public bool HotUpdateEnabled { get; set; }

    /// <summary>Read every bundle from the app package; on a device also never download.</summary>
    public bool LoadDynamicFromInApp { get; set; }

    /// <summary>Folder of the sprite atlases.</summary>
    public string SpriteAtlasPath { get; set; } = "SpriteAtlas/";

    /// <summary>Folder of the dynamic sprite atlases.</summary>
    public string DynamicSpriteAtlasPath { get; set; } = "dynamicres/sprite_atlas/";

    /// <summary>Editor hook of the asset worker: the asset at a project path of a type.</summary>
    public static Func<string, Type, EngineObject?>? LoadAssetAtPath { set => AssetLoader.LoadAssetAtPath = value; }

    /// <summary>Editor hook of the asset worker: every asset at a project path.</summary>
    public static Func<string, EngineObject[]?>? LoadAllAssetsAtPath { set => AssetLoader.LoadAllAssetsAtPath = value; }

    /// <summary>Editor hook of the asset worker, called with every loaded asset.</summary>
    public static Action<object?>? UpdateShaderForMacEditor
    {
        set => AssetLoader.UpdateShaderForMacEditor = value ?? AssetLoader.DefaultShaderForEditor;
    }

    /// <summary>The path without a leading "Assets/BundleResources/" and without its extension.</summary>
    public static string NormalizeAssetPath(string assetPath) => FullPathRegex.Match(assetPath).Groups[2].Value;
}
