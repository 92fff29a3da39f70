using QZEngine.Runtime.ConfigTable;

namespace QZGame.Runtime.Booststrap;

/// <summary>A row of the config table "config/items": id, name, price, weight and tags (the stack column is not read).</summary>
public sealed class SampleItemLine : ConfigTableLine
{
    public int Id { get; private set; }

    public string Name { get; private set; } = string.Empty;

    public int Price { get; private set; }

    public float Weight { get; private set; }

    public string[] Tags { get; private set; } = [];

    public override void Init()
    {
        if (isInit) return;
        Id = ReadInt();
        Name = ReadString();
        Price = ReadInt();
        Weight = ReadFloat();
        Tags = ReadStringArray();
        base.Init();
    }
}
