using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// The task types a tree asset may name. Tree assets arrive with hot updates, so a task is made only from a type
/// put on this list beforehand, never from whatever type a name resolves to.
/// </summary>
public sealed class TaskCatalog
{
    private readonly Dictionary<string, Func<BehaviourTask>> _makers = new(StringComparer.Ordinal);

    /// <summary>Puts <typeparamref name="T"/> on the list under its full name.</summary>
    public TaskCatalog Allow<T>() where T : BehaviourTask, new()
    {
        _makers[typeof(T).FullName!] = static () => new T();
        return this;
    }

    public bool IsAllowed(string typeName) => typeName is not null && _makers.ContainsKey(typeName);

    /// <summary>A new task of the listed type of that full name; none (with a console error) for any other name.</summary>
    public BehaviourTask? Create(string typeName)
    {
        if (typeName is not null && _makers.TryGetValue(typeName, out var make)) return make();
        Debug.LogError("Behaviour task type is not allowed: " + typeName);
        return null;
    }
}
