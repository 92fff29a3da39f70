using QZEngine.Runtime.Meta.Data;
using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;
using QZEngine.Runtime.Utils.Runtime.Utils.DataPipeline;

namespace QZEngine.Runtime.Tests.DataPipeline;

/// <summary>One server datum: a key and a value.</summary>
public sealed record ItemMsg(int Id, string Value);

/// <summary>
/// The journal that the test rows and store handlers write to, in call order. Rows are made by the shared pools
/// with their parameterless constructor, so the journal is process-wide; the tests run one at a time.
/// </summary>
public static class Journal
{
    public static readonly List<string> Lines = new();

    public static void Write(string line) => Lines.Add(line);

    /// <summary>Subscribes journal lines to the three events of a keyed store.</summary>
    public static void Watch(Database<int, ItemRow> database)
    {
        database.OnDataAdded += r => Write("added " + r);
        database.OnDataRemoved += r => Write("removed " + r);
        database.OnDataUpdated += r => Write("updated " + r);
    }

    /// <summary>Subscribes journal lines to the three events of a single-row store.</summary>
    public static void Watch(Database<ProfileRow> database)
    {
        database.OnDataAdded += r => Write("added " + (r?.ToString() ?? "none"));
        database.OnDataRemoved += r => Write("removed " + r);
        database.OnDataUpdated += r => Write("updated " + r);
    }
}

/// <summary>
/// A pooled wrapper row of a keyed store. Its dispose clears it, as pooled rows do, so a handler that is given
/// a disposed row reads "0:" instead of its data; a second dispose is harmless.
/// </summary>
public sealed class ItemRow : IDataRowWithNetData<int, ItemMsg>, IData, IDataChangeCallbacks<ItemRow>, IDataUpdateCallback<ItemMsg>
{
    public int Id { get; private set; }

    public string Value { get; private set; } = "";

    public int Disposed { get; private set; }

    public int PrimaryId => Id;

    public static ItemRow Of(int id, string value)
    {
        var row = new ItemRow();
        row.SetNetData(new ItemMsg(id, value));
        return row;
    }

    public int GetPrimaryID(ItemMsg netData) => netData.Id;

    public void SetNetData(ItemMsg data)
    {
        Id = data.Id;
        Value = data.Value;
    }

    public void AfterCreate(ItemRow? preDataRow) => Journal.Write("create " + this + " pre " + (preDataRow?.ToString() ?? "none"));

    public void AfterUpdate(ItemMsg data) => Journal.Write("update " + this);

    public void Dispose()
    {
        Disposed++;
        Id = 0;
        Value = "";
    }

    public override string ToString() => Id + ":" + Value;
}

/// <summary>A pooled wrapper row of a single-row store, cleared by its dispose like <see cref="ItemRow"/>.</summary>
public sealed class ProfileRow : IDataRow, INetDataWrapper<ItemMsg>, IData, IDataChangeCallbacks<ProfileRow>, IDataUpdateCallback<ItemMsg>
{
    public string Name { get; private set; } = "";

    public int Disposed { get; private set; }

    public void SetNetData(ItemMsg data) => Name = data.Value;

    public void AfterCreate(ProfileRow? preDataRow) => Journal.Write("create " + this + " pre " + (preDataRow?.ToString() ?? "none"));

    public void AfterUpdate(ItemMsg data) => Journal.Write("update " + this);

    public void Dispose()
    {
        Disposed++;
        Name = "";
    }

    public override string ToString() => "profile:" + Name;
}

/// <summary>An owner of stores.</summary>
public sealed class Owner : IDatabaseContainer;

/// <summary>
/// Runs stages in list order and stops at the first false, as the typed dispatch's data caller does; that
/// caller belongs to the message dispatch and is not part of what these tests build.
/// </summary>
public sealed class StageRunner<T>(params IDataMiddleWare<T>[] stages) : IDataCaller<T>
{
    public bool Call(T data)
    {
        foreach (var stage in stages)
            if (!stage.DoProcess(data)) return false;
        return true;
    }
}
