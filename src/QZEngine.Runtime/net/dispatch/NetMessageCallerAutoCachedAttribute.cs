using System.Reflection;
using QZEngine.Runtime.CustomAttribute;

namespace QZEngine.Runtime.Net;

/// <summary>
/// Marks a static method of the game code as a listener: one parameter (a pushed response type) or two (a
/// response type and the request type it answers). The start-up scan collects the marked methods; the awake
/// step turns them into listeners ordered by <c>sortId</c>. Lookups are by exact run-time type. Main thread only.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class NetMessageCallerAutoCachedAttribute : AutoCachedAttribute
{
#pragma warning disable IDE1006, CA1051 // the names are the contract the game code reads
    /// <summary>The listener order within one response type, ascending.</summary>
    public readonly int sortId;

    /// <summary>The message base type.</summary>
    public static readonly Type netMssageType = typeof(NetMessage);
#pragma warning restore IDE1006, CA1051

    private static Dictionary<Type, List<IRequestListener>>? s_requestListenerMap;
    private static Dictionary<Type, List<IPullListener>>? s_pullListenerMap;

    public NetMessageCallerAutoCachedAttribute(int sortId)
    {
        this.sortId = sortId;
    }

    /// <summary>Rebuilds both listener maps from the scanned methods; unusable methods are logged through <see cref="NetLogger"/> and left out.</summary>
    public static void AutoCachedAttributeAwake()
    {
        s_requestListenerMap = new Dictionary<Type, List<IRequestListener>>();
        s_pullListenerMap = new Dictionary<Type, List<IPullListener>>();
        var methods = new List<(int SortId, MethodInfo Method)>();
        foreach (var method in GetCachedMethodInfos<NetMessageCallerAutoCachedAttribute>())
        {
            var attribute = method.GetCustomAttribute<NetMessageCallerAutoCachedAttribute>(inherit: false);
            methods.Add((attribute?.sortId ?? 0, method));
        }

        methods.Sort(static (a, b) => a.SortId.CompareTo(b.SortId));
        foreach (var (_, method) in methods) AddListener(method);
    }

    /// <summary>Calls every pull listener of the response's run-time type, in order; nothing before the first scan.</summary>
    public static void CallMessage(NetMessage rsp)
    {
        ArgumentNullException.ThrowIfNull(rsp);
        if (s_pullListenerMap is null || !s_pullListenerMap.TryGetValue(rsp.GetType(), out var list)) return;
        for (var i = 0; i < list.Count; i++) list[i].Call(rsp);
    }

    /// <summary>Calls every request listener of the response's run-time type whose request type is exactly the request's.</summary>
    public static void CallMessage(NetMessage rsp, NetMessage req)
    {
        ArgumentNullException.ThrowIfNull(rsp);
        if (s_requestListenerMap is null || !s_requestListenerMap.TryGetValue(rsp.GetType(), out var list)) return;
        for (var i = 0; i < list.Count; i++) list[i].Call(rsp, req);
    }

    /// <summary>Forgets both maps (for tests).</summary>
    internal static void ResetListenersForTests()
    {
        s_requestListenerMap = null;
        s_pullListenerMap = null;
    }

    private static void AddListener(MethodInfo method)
    {
        if (!method.IsStatic)
        {
            NetLogger.Error("{0}.{1} is not static: a listener method must be static; it is skipped", method.DeclaringType?.FullName, method.Name);
            return;
        }

        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            NetLogger.Error(method.Name + " 方法必须有NetMessage参数");
            return;
        }

        var rspType = parameters[0].ParameterType;
        if (!IsMessageType(rspType))
        {
            NetLogger.Error("参数1类型必须是服务器回来的数据类型：NetMessage");
            return;
        }

        if (parameters.Length == 1)
        {
            AddToPullListeners(rspType, method);
            return;
        }

        var requestType = parameters[1].ParameterType;
        if (!IsMessageType(requestType))
        {
            NetLogger.Error("参数2类型必须是请求的数据类型：NetMessage");
            return;
        }

        if (parameters.Length > 2)
        {
            NetLogger.Error("{0}.{1} has more than two parameters: a listener takes a response and at most its request; it is skipped", method.DeclaringType?.FullName, method.Name);
            return;
        }

        AddToRequestListeners(rspType, requestType, method);
    }

    private static bool IsMessageType(Type type) => type.IsClass && type.IsSubclassOf(netMssageType);

    private static void AddToPullListeners(Type rspType, MethodInfo method)
    {
        var listener = (IPullListener)Activator.CreateInstance(typeof(PullListener<>).MakeGenericType(rspType), method)!;
        if (!s_pullListenerMap!.TryGetValue(rspType, out var list))
        {
            list = new List<IPullListener>();
            s_pullListenerMap[rspType] = list;
        }

        list.Add(listener);
    }

    private static void AddToRequestListeners(Type rspType, Type requestType, MethodInfo method)
    {
        var listener = (IRequestListener)Activator.CreateInstance(typeof(RequestListener<,>).MakeGenericType(rspType, requestType), method)!;
        if (!s_requestListenerMap!.TryGetValue(rspType, out var list))
        {
            list = new List<IRequestListener>();
            s_requestListenerMap[rspType] = list;
        }

        list.Add(listener);
    }
}
