using Microsoft.Extensions.DependencyInjection;
using Platform.Engine;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZGame.Runtime.Booststrap;

/// <summary>
/// The game's config tables as the bundles in use hold them: "config/items" is read when the game is entered
/// (the text asset is given back at once) and each item is logged. Main thread only.
/// </summary>
public sealed class SampleConfig : IGameModule
{
    private readonly IUniBundleService _bundles;
    private readonly IQZLogger _log;

    public SampleConfig(IUniBundleService bundles, [FromKeyedServices(LoggerKeys.Default)] IQZLogger log)
    {
        _bundles = bundles;
        _log = log;
    }

    public GameModulePriority Priority => GameModulePriority.Normal;

    /// <summary>The items table once read, or none when the asset is missing.</summary>
    public SampleItemTable? Items { get; private set; }

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter()
    {
        if (Items is not null) return;
        var loader = _bundles.Loader;
        var text = loader.GetAsset<TextAsset>(SampleItemTable.AssetName);
        if (text is null)
        {
            _log.Error("SampleConfig: no config table {0}", SampleItemTable.AssetName);
            return;
        }

        var table = new SampleItemTable();
        table.Initialize(text.Bytes);
        loader.ReleaseAssetByName<TextAsset>(SampleItemTable.AssetName);
        foreach (var item in table.GetAllLines())
            _log.Info("SampleConfig: item {0} {1} price {2} tags {3}", item.Id, item.Name, item.Price, string.Join(',', item.Tags));
        Items = table;
    }

    public void GameDispose()
    {
    }

    public void BeforeGameReStart(bool needRefresh)
    {
    }

    public void AfterGameReStart(bool needRefresh)
    {
    }

    public void GameQuit()
    {
    }
}
