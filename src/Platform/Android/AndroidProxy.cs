using System.Reflection;

namespace Platform.Android;

/// <summary>
/// A C# object that implements an Android interface by name; the Android side calls its methods by name
/// (on its own thread). The default dispatch calls the public instance method of that name and arity.
/// </summary>
public abstract class AndroidProxy
{
    protected AndroidProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    public string InterfaceName { get; }

    /// <summary>Called by the Android side; an unknown method raises <see cref="AndroidBridgeException"/>.</summary>
    public virtual object? Invoke(string methodName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        ArgumentNullException.ThrowIfNull(args);
        foreach (var m in GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName || m.GetParameters().Length != args.Length) continue;
            try
            {
                return m.Invoke(this, args);
            }
            catch (TargetInvocationException e)
            {
                throw new AndroidBridgeException("proxy method '" + methodName + "' of " + InterfaceName + " failed", e.InnerException ?? e);
            }
            catch (ArgumentException e)
            {
                throw new AndroidBridgeException("proxy method '" + methodName + "' of " + InterfaceName + " got arguments of the wrong types", e);
            }
        }
        throw new AndroidBridgeException("proxy of " + InterfaceName + " has no method '" + methodName + "' taking " + args.Length + " arguments");
    }
}
