/*
 * Passes a named message to the components of one object, in list order, by two separate routes.
 * SendMessage finds a matching method on each live ScriptBehaviour by reflection, while
 * DeliverEngineMessage calls only components that implement IEngineMessageReceiver. FindReceiver
 * serves the first route: it picks one method per type and name, caches it, then tests the
 * argument on each call. On both routes a receiver's exception is logged and the loop goes on to
 * the next component.
 */
using System.Reflection;

namespace Platform.Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// A null entry records that the type has no such method, so a miss is not searched again. The
    /// argument is not part of the key, so its fit must be checked outside the cache.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_messageMethods = new();
    [ThreadStatic] private static object?[]? s_oneArgument;

    /// <summary>
    /// Calls the method <paramref name="methodName"/> on every behaviour of this object that has one, taking
    /// either no parameter or one parameter that accepts <paramref name="value"/>. Inactive objects receive
    /// nothing. With <see cref="SendMessageOptions.RequireReceiver"/> a message nobody takes is reported on
    /// the console. An exception of a receiver goes to the console.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        EngineRuntime.CheckMainThread();
        var received = false;
        if (ActiveInHierarchy)
        {
            for (var i = 0; i < _components.Count; i++)
            {
                if (_components[i] is not ScriptBehaviour b || b.IsDestroyed) continue;
                var method = FindReceiver(b.GetType(), methodName, value);
                if (method is null) continue;
                // Set before the call, so a receiver that throws still counts as one.
                received = true;
                try
                {
                    if (method.GetParameters().Length == 0) method.Invoke(b, null);
                    else
                    {
                        var args = s_oneArgument ??= new object?[1];
                        args[0] = value;
                        method.Invoke(b, args);
                        args[0] = null;
                    }
                }
                catch (TargetInvocationException e)
                {
                    // Invoke wraps what the receiver threw, so the inner exception is the one
                    // worth logging.
                    Debug.LogException(e.InnerException ?? e);
                }
            }
        }
        // An inactive object skips the loop and so also ends up here with nothing received.
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError("SendMessage " + methodName + " has no receiver on '" + _name + "'");
    }

    /// <summary>Hands an engine message to every live <see cref="IEngineMessageReceiver"/> of this active object; false when none took it.</summary>
    internal bool DeliverEngineMessage(string methodName, string? text)
    {
        if (!ActiveInHierarchy) return false;
        var received = false;
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not IEngineMessageReceiver receiver || _components[i].IsDestroyed) continue;
            received = true;
            try
            {
                receiver.ReceiveEngineMessage(methodName, text);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return received;
    }

    private static MethodInfo? FindReceiver(Type type, string name, object? value)
    {
        var key = (type, name);
        if (!s_messageMethods.TryGetValue(key, out var method))
        {
            // Walks from the most derived type upwards, one type at a time, because private
            // methods of a base type are not returned for a derived one. The nearest type with a
            // match wins.
            for (var t = type; t is not null && method is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                    method = m;
                    // Within one type a one-parameter overload beats a parameterless one: with
                    // Hit() and Hit(int), Hit(int) is kept in either order.
                    if (m.GetParameters().Length == 1) break;
                }
            }
            s_messageMethods[key] = method;
        }
        if (method is null) return null;
        var parameters = method.GetParameters();
        if (parameters.Length == 0) return method;
        var parameterType = parameters[0].ParameterType;
        // Null fits reference and nullable parameters. Other values need a type match without
        // numeric conversion: a boxed int 5 fits int or object, but not float.
        if (value is null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null : parameterType.IsInstanceOfType(value))
            return method;
        return null;
    }
}
