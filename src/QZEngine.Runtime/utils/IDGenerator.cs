using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils;

/// <summary>The process's positive id sequence 1, 2, ..., 2147483647, 1, ... Main thread; no lock.</summary>
public class IDGenerator : Singleton<IDGenerator>
{
    /// <summary>Never handed out.</summary>
    public const int InvalidID = -1;

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private int nextId;
#pragma warning restore IDE1006

    /// <summary>The next id, always 1 or more; after <see cref="int.MaxValue"/> it starts again at 1.</summary>
    public int NextId()
    {
        var id = unchecked(nextId + 1);
        if (id < 0) id = 1;
        nextId = id;
        return id;
    }

    /// <summary>The next id is 1 again.</summary>
    public void Reset() => nextId = 0;
}
