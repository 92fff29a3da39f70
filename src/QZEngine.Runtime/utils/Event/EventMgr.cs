using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Utils.Event;

/// <summary>
/// A process-wide bus of typed callbacks keyed by <see cref="EvtType"/>. The first callback registered for an
/// event fixes its callback type until the event has no callback left; callbacks of another type are refused
/// with an error line. A broadcast calls the callbacks registered when it began, in the order they were added.
/// Frame-loop thread only, no locks.
/// </summary>
public static class EventMgr
{
    public delegate void EventCallBack();

    public delegate void EventCallBack<T>(T arg);

    public delegate void EventCallBack<T1, T2>(T1 arg1, T2 arg2);

    public delegate void EventCallBack<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);

    public delegate void EventCallBack<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4);

    public delegate void EventCallBack<T1, T2, T3, T4, T5>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5);

    /// <summary>Where refused adds and removes are reported; none until the game code sets it.</summary>
    public static IQZLogger? Logger;

    // Per event the combined callbacks (one delegate type), or none for a present but empty entry. A combined
    // delegate is immutable, so a broadcast keeps calling the list it began with whatever its callbacks change.
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly Dictionary<EvtType, Delegate?> eventMap = new();
#pragma warning restore IDE1006

    public static void AddListerner(EvtType eType, EventCallBack callback) => Add(eType, callback);

    public static void AddListerner<T>(EvtType eType, EventCallBack<T> callback) => Add(eType, callback);

    public static void AddListerner<T1, T2>(EvtType eType, EventCallBack<T1, T2> callback) => Add(eType, callback);

    public static void AddListerner<T1, T2, T3>(EvtType eType, EventCallBack<T1, T2, T3> callback) => Add(eType, callback);

    public static void AddListerner<T1, T2, T3, T4>(EvtType eType, EventCallBack<T1, T2, T3, T4> callback) => Add(eType, callback);

    public static void AddListerner<T1, T2, T3, T4, T5>(EvtType eType, EventCallBack<T1, T2, T3, T4, T5> callback) => Add(eType, callback);

    public static void RemoveListerner(EvtType eType, EventCallBack callback) => Remove(eType, callback);

    public static void RemoveListerner<T>(EvtType eType, EventCallBack<T> callback) => Remove(eType, callback);

    public static void RemoveListerner<T1, T2>(EvtType eType, EventCallBack<T1, T2> callback) => Remove(eType, callback);

    public static void RemoveListerner<T1, T2, T3>(EvtType eType, EventCallBack<T1, T2, T3> callback) => Remove(eType, callback);

    public static void RemoveListerner<T1, T2, T3, T4>(EvtType eType, EventCallBack<T1, T2, T3, T4> callback) => Remove(eType, callback);

    public static void RemoveListerner<T1, T2, T3, T4, T5>(EvtType eType, EventCallBack<T1, T2, T3, T4, T5> callback) =>
        Remove(eType, callback);

    /// <summary>Forgets the event's entry, so any callback type can be registered again.</summary>
    public static void RemoveAllListerner(EvtType eType) => eventMap.Remove(eType);

    public static void BroadCastEvent(EvtType eType)
    {
        if (eventMap.TryGetValue(eType, out var callbacks) && callbacks is EventCallBack call) call();
    }

    public static void BroadCastEvent<T>(EvtType eType, T arg)
    {
        if (eventMap.TryGetValue(eType, out var callbacks) && callbacks is EventCallBack<T> call) call(arg);
    }

    public static void BroadCastEvent<T1, T2>(EvtType eType, T1 arg1, T2 arg2)
    {
        if (eventMap.TryGetValue(eType, out var callbacks) && callbacks is EventCallBack<T1, T2> call) call(arg1, arg2);
    }

    public static void BroadCastEvent<T1, T2, T3>(EvtType eType, T1 arg1, T2 arg2, T3 arg3)
    {
        if (eventMap.TryGetValue(eType, out var callbacks) && callbacks is EventCallBack<T1, T2, T3> call) call(arg1, arg2, arg3);
    }

    public static void BroadCastEvent<T1, T2, T3, T4>(EvtType eType, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (eventMap.TryGetValue(eType, out var callbacks) && callbacks is EventCallBack<T1, T2, T3, T4> call) call(arg1, arg2, arg3, arg4);
    }

    public static void BroadCastEvent<T1, T2, T3, T4, T5>(EvtType eType, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (eventMap.TryGetValue(eType, out var callbacks) && callbacks is EventCallBack<T1, T2, T3, T4, T5> call)
            call(arg1, arg2, arg3, arg4, arg5);
    }

    /// <summary>Forgets every entry.</summary>
    public static void Release() => eventMap.Clear();

    private static void Add(EvtType eType, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!eventMap.TryGetValue(eType, out var current))
        {
            eventMap[eType] = callback;
            return;
        }
        if (current is not null && current.GetType() != callback.GetType())
        {
            Logger?.Error("添加监听错误，事件类型{0}的委托类型应该为{1}", eType, current.GetType());
            return;
        }
        eventMap[eType] = Delegate.Combine(current, callback);
    }

    private static void Remove(EvtType eType, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!eventMap.TryGetValue(eType, out var current)) return;
        if (current is not null && current.GetType() != callback.GetType())
        {
            Logger?.Error("移除监听错误，事件类型{0}的委托类型应该为{1}", eType, current.GetType());
            return;
        }
        // Delegate.Remove takes out the last occurrence; the entry stays, possibly empty.
        eventMap[eType] = Delegate.Remove(current, callback);
    }
}
