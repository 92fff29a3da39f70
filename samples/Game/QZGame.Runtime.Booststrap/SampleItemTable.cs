using QZEngine.Runtime.ConfigTable;

namespace QZGame.Runtime.Booststrap;

/// <summary>The config table "config/items", keyed by the item id.</summary>
public sealed class SampleItemTable() : ConfigTableBase<int, SampleItemLine>(BaseClassDeserialize.DeserializeInt)
{
    /// <summary>The text asset the bundle build makes from "config/items.table.json".</summary>
    public const string AssetName = "config/items";
}
