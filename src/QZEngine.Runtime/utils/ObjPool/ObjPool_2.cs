namespace QZEngine.Runtime.Utils.Pools.ObjPool;

/// <summary>
/// A stack pool of objects that are costly to make and destroy, with caller callbacks, a user datum passed to
/// each of them, a cap on held objects and a floor down to which <see cref="Tick"/> releases one object per
/// period. Frame thread only.
/// </summary>
public sealed class ObjPool<T, U>
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly List<ObjPool<T, U>> sObjPool = new();

    private int maxCnt;
    private int minCnt;
    private int curCnt;
    private float tickTime;
    private float tickReleaseTime = 1.0f;
    private U userData = default!;
    private readonly Stack<T> objPool = new();
    private Func<U, T>? poolObjCreator;
    private Action<T, U>? objRelease;
    private Action<T, U>? onObjGet;
    private Action<T, U>? onObjPut;
#pragma warning restore IDE1006

    private ObjPool() { }

    /// <summary>Number of objects held.</summary>
    public int Count => curCnt;

    public int MinCount => minCnt;

    public int MaxCount => maxCnt;

    /// <summary>Number of pools of this (T, U) that <see cref="Tick"/> shrinks.</summary>
    public static int RegisteredCount => sObjPool.Count;

    /// <summary>
    /// Makes a pool holding <paramref name="initCnt"/> new objects (made without <paramref name="onPut"/> and
    /// not capped by <paramref name="maxCount"/>) and registers it for <see cref="Tick"/>.
    /// </summary>
    public static ObjPool<T, U> Get(
        int initCnt,
        int minCount,
        int maxCount,
        float tickReleaseTime,
        Func<U, T>? objCreator,
        Action<T, U>? objRelease,
        Action<T, U>? onGet,
        Action<T, U>? onPut,
        U ud)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initCnt);
        var pool = new ObjPool<T, U>
        {
            minCnt = minCount,
            maxCnt = maxCount,
            tickReleaseTime = tickReleaseTime,
            poolObjCreator = objCreator,
            objRelease = objRelease,
            onObjGet = onGet,
            onObjPut = onPut,
            userData = ud,
        };
        for (var i = 0; i < initCnt; i++)
        {
            pool.objPool.Push(pool.Create());
            pool.curCnt++;
        }

        sObjPool.Add(pool);
        return pool;
    }

    /// <summary>Unregisters the pool from <see cref="Tick"/>; its objects stay in it and it stays usable.</summary>
    public static void Put(ObjPool<T, U>? pool)
    {
        if (pool is null) return;
        sObjPool.Remove(pool);
    }

    /// <summary>
    /// Advances the shrink timer of every registered pool by <paramref name="deltaTime"/> (the caller's
    /// clock, usually the frame time); a pool whose timer passes its period releases at most one object down
    /// to its floor. Pools made during the pass are first ticked on the next one.
    /// </summary>
    public static void Tick(float deltaTime)
    {
        var n = sObjPool.Count;
        for (var i = 0; i < n && i < sObjPool.Count; i++) sObjPool[i].ShrinkStep(deltaTime);
    }

    /// <summary>Unregisters every pool of this (T, U) without releasing anything. For tests.</summary>
    internal static void ResetForTests() => sObjPool.Clear();

    /// <summary>Takes the most recently given back object, or makes one when none is held.</summary>
    public T Get()
    {
        T obj;
        if (curCnt <= 0)
        {
            obj = Create();
        }
        else
        {
            curCnt--;
            obj = objPool.Pop();
        }

        onObjGet?.Invoke(obj, userData);
        return obj;
    }

    /// <summary>Gives an object back; at the cap it is released instead.</summary>
    public void Put(T obj)
    {
        if (curCnt < maxCnt)
        {
            curCnt++;
            onObjPut?.Invoke(obj, userData);
            objPool.Push(obj);
        }
        else
        {
            objRelease?.Invoke(obj, userData);
        }
    }

    /// <summary>Releases every held object, regardless of the floor; the pool stays registered and usable.</summary>
    public void Clear()
    {
        while (objPool.Count > 0)
        {
            var obj = Get();
            objRelease?.Invoke(obj, userData);
        }
    }

    private void ShrinkStep(float deltaTime)
    {
        tickTime += deltaTime;
        if (!(tickTime > tickReleaseTime)) return;
        tickTime -= tickReleaseTime;
        if (curCnt > minCnt)
        {
            curCnt--;
            var obj = objPool.Pop();
            objRelease?.Invoke(obj, userData);
        }
    }

    private T Create()
    {
        if (poolObjCreator is null) throw new InvalidOperationException("ObjPool has no object creator.");
        return poolObjCreator(userData);
    }
}
