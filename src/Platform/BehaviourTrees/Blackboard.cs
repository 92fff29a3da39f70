namespace Platform.BehaviourTrees;

/// <summary>
/// The named, typed variables a tree's tasks share. A variable keeps the type it was made with; reading it as
/// another type answers the default. Frame-loop thread only.
/// </summary>
public sealed class Blackboard
{
    private readonly Dictionary<string, object> _variables = new(StringComparer.Ordinal);

    /// <summary>Sets the variable, making it with type <typeparamref name="T"/> when missing; false when it exists with another type.</summary>
    public bool SetValue<T>(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_variables.TryGetValue(name, out var slot))
        {
            _variables[name] = new Slot<T> { Value = value };
            return true;
        }
        if (slot is not Slot<T> typed) return false;
        typed.Value = value;
        return true;
    }

    /// <summary>The variable's value, or the default when it is missing or of another type.</summary>
    public T? GetValue<T>(string name)
        => name is not null && _variables.TryGetValue(name, out var slot) && slot is Slot<T> typed ? typed.Value : default;

    public bool Has(string name) => name is not null && _variables.ContainsKey(name);

    /// <summary>The type the variable was made with, or none.</summary>
    public Type? VariableType(string name)
        => name is not null && _variables.TryGetValue(name, out var slot) ? slot.GetType().GetGenericArguments()[0] : null;

    private sealed class Slot<T>
    {
        public T? Value;
    }
}
