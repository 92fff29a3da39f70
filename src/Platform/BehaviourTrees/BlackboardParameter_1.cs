using System.Globalization;

namespace Platform.BehaviourTrees;

/// <summary>
/// A blackboard parameter of type <typeparamref name="T"/>. Bound, its value is the named variable of the tree's
/// blackboard (the default until someone sets it); otherwise it is the parameter's own. Its text is "$" and the
/// variable's name when bound, else the value's invariant text.
/// </summary>
public sealed class BlackboardParameter<T> : BlackboardParameter
{
    private T? _local;

    public BlackboardParameter()
    {
    }

    public BlackboardParameter(T value) => _local = value;

    public override Type ValueType => typeof(T);

    public T? Value
    {
        get => IsBound && Board is not null ? Board.GetValue<T>(Name!) : _local;
        set
        {
            if (IsBound && Board is not null) Board.SetValue(Name!, value);
            else _local = value;
        }
    }

    public override string ToString()
    {
        if (IsBound) return "$" + Name;
        return _local switch
        {
            null => "null",
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => _local.ToString() ?? string.Empty,
        };
    }
}
