namespace QZEngine.Runtime.Tests.Services.Pools;

/// <summary>A pooled type that counts constructions and disposals and detects a double hand-out.</summary>
public class PooledThing : IDisposable
{
    public static int Constructed;

    private int _inUse;

    public PooledThing()
    {
        Interlocked.Increment(ref Constructed);
    }

    public int DisposeCount;

    public void Dispose() => Interlocked.Increment(ref DisposeCount);

    /// <summary>False when another taker holds this object.</summary>
    public bool TryTake() => Interlocked.CompareExchange(ref _inUse, 1, 0) == 0;

    public void Release() => Volatile.Write(ref _inUse, 0);
}

public sealed class OtherThing : PooledThing;

public sealed class UnsafeThing : PooledThing;

public sealed class CustomCategory;
