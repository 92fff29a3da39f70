using QZEngine.Runtime.CustomAttribute;

namespace QZEngine.Runtime.Net;

/// <summary>Marks a message class whose objects the provider cache reuses.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class PooledNetMessageAutoCachedAttribute : AutoCachedAttribute
{
    private static HashSet<Type> s_pooledMessageTypes = new();

    /// <summary>The marked types found by the last <see cref="Register"/>.</summary>
    public static IReadOnlySet<Type> PooledMessageTypes => s_pooledMessageTypes;

    /// <summary>Replaces the set with every type the start-up scan found marked with this attribute.</summary>
    public static new void Register() => s_pooledMessageTypes = new HashSet<Type>(GetCachedTypes<PooledNetMessageAutoCachedAttribute>());

    internal static void ResetPooledTypesForTests() => s_pooledMessageTypes = new HashSet<Type>();
}
