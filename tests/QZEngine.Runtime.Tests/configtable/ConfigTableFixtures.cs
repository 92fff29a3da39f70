using System.Text.Json;
using QZEngine.Runtime.ConfigTable;
using QZTools.ConfigTableWriter;

namespace QZEngine.Runtime.Tests.ConfigTable;

/// <summary>Rows files for the table writer, built from columns and row objects.</summary>
public static class Rows
{
    /// <summary>The table file of <paramref name="columns"/> ("name:type") and <paramref name="rows"/> (objects by column name).</summary>
    public static byte[] Table(string[] columns, params object[] rows)
    {
        var json = JsonSerializer.Serialize(new
        {
            columns = columns.Select(c => new { name = c[..c.IndexOf(':')], type = c[(c.IndexOf(':') + 1)..] }),
            rows,
        });
        return TableWriter.Write(json);
    }
}

/// <summary>A line keyed by <typeparamref name="TKey"/> with one text field, as generated code writes it.</summary>
public sealed class KeyedLine<TKey> : ConfigTableLine
{
    public TKey Id { get; private set; } = default!;

    public string Name { get; private set; } = "";

    public int Group { get; private set; }

    public int Decodes { get; private set; }

    public override void Init()
    {
        if (isInit) return;
        Decodes++;
        Id = Read<TKey>();
        Name = ReadString();
        Group = ReadInt();
        base.Init();
    }
}

public sealed class KeyedTable<TKey>(ConfigTableBase<TKey, KeyedLine<TKey>>.DeserializeKey key) : ConfigTableBase<TKey, KeyedLine<TKey>>(key)
    where TKey : notnull
{
    public new KeyedLine<TKey>[] LineDatas => base.LineDatas;

    public Dictionary<object, int> KeyMap() => CreateKeyMap();
}

/// <summary>A nested structure: an int and a text at its own offset.</summary>
public sealed class Place : SelfStuctBase
{
    public int X { get; private set; }

    public string Label { get; private set; } = "";

    public int End => _pointer;

    public override void Init()
    {
        X = ReadInt();
        Label = ReadString();
    }
}

/// <summary>
/// A line with every value kind of the writer, in the columns' order of <see cref="FullLine.Columns"/>; the
/// nested structure is stored as a tuple of an int and a text and read through <see cref="SelfStuctBase"/>.
/// </summary>
public sealed class FullLine : ConfigTableLine
{
    public static readonly string[] Columns =
    [
        "id:int", "flag:bool", "small:ushort", "big:long", "ratio:float", "precise:double", "name:string",
        "flags:bool[]", "smalls:ushort[]", "ints:int[]", "ratios:float[]", "precises:double[]", "bigs:long[]", "names:string[]",
        "pair:(int,string)", "single:(int)", "nested:(int,(string,bool))", "drops:(string,int)[]", "place:(int,string)",
    ];

    public int Id { get; private set; }
    public bool Flag { get; private set; }
    public ushort Small { get; private set; }
    public long Big { get; private set; }
    public float Ratio { get; private set; }
    public double Precise { get; private set; }
    public I18NString Name { get; private set; }
    public bool[] Flags { get; private set; } = [];
    public ushort[] Smalls { get; private set; } = [];
    public int[] Ints { get; private set; } = [];
    public float[] Ratios { get; private set; } = [];
    public double[] Precises { get; private set; } = [];
    public long[] Bigs { get; private set; } = [];
    public string[] Names { get; private set; } = [];
    public (int, string) Pair { get; private set; }
    public (int, bool) Single { get; private set; }
    public (int, (string, bool)) Nested { get; private set; }
    public (string, int)[] Drops { get; private set; } = [];
    public Place? Place { get; private set; }

    public override void Init()
    {
        if (isInit) return;
        Id = ReadInt();
        Flag = ReadBool();
        Small = ReadUshort();
        Big = ReadLong();
        Ratio = ReadFloat();
        Precise = ReadDouble();
        Name = new I18NString(ReadString());
        Flags = ReadBoolArray();
        Smalls = ReadUshortArray();
        Ints = ReadIntArray();
        Ratios = ReadFloatArray();
        Precises = ReadDoubleArray();
        Bigs = ReadLongArray();
        Names = ReadStringArray();
        Pair = Read<(int, string)>();
        Single = ReadTuple<int>(this);
        Nested = Read<(int, (string, bool))>();
        Drops = ReadTupleArray<string, int>();
        // A stored structure is a present-tuple length and its fields; the line steps past it afterwards.
        if (ReadUshort() != 0)
        {
            Place = SelfStuctBase.Creat<Place>(_data, _pointer);
            _pointer = Place.End;
        }

        base.Init();
    }
}

public sealed class FullTable() : ConfigTableBase<int, FullLine>(BaseClassDeserialize.DeserializeInt);

/// <summary>Exposes the protected reads of the reader at a chosen position.</summary>
public sealed class ProbeReader(byte[] data, int pointer = 0) : ConfigTableReader(data, pointer)
{
    public int Position => _pointer;

    public int[] IntArray() => ReadIntArray();
    public bool[] BoolArray() => ReadBoolArray();
    public string Text() => ReadString();
    public string[] TextArray() => ReadStringArray();
    public (int, string) Pair() => ReadTuple<int, string>(this);
    public (int, bool) Single() => ReadTuple<int>(this);
    public T Value<T>() => Read<T>();
    public string[] PrefixedArray() => ReadArray<string>();
}
