namespace QZEngine.Runtime.Utils.Event;

/// <summary>
/// One value of any type together with the type it was set as (the type argument, not the value's run-time
/// type); typed reads succeed only for exactly that type. Frame-loop thread only.
/// </summary>
public class AnyValue
{
    /// <summary>The holder of a value.</summary>
    public interface IAnyValue
    {
        Type GetValueType();
    }

    /// <summary>The holder of a value set as <typeparamref name="T"/>.</summary>
    public class AnyValueImpl<T> : IAnyValue
    {
        public T Value = default!;

        public Type GetValueType() => typeof(T);
    }

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private IAnyValue? mValue;
#pragma warning restore IDE1006

    /// <summary>A new value holding <paramref name="value"/> as <typeparamref name="T"/>.</summary>
    public static AnyValue New<T>(T value)
    {
        var any = new AnyValue();
        any.SetValue(value);
        return any;
    }

    /// <summary>The type the value was set as; none while empty.</summary>
    public Type? GetValueType() => mValue?.GetValueType();

    /// <summary>The value when it was set as exactly <typeparamref name="T"/>; otherwise an error line on <see cref="EventCenter.Logger"/> and the default.</summary>
    public T? GetValue<T>()
    {
        if (mValue is AnyValueImpl<T> holder) return holder.Value;
        EventCenter.Logger?.Error("[AnyValue] Value Type: is {0}，expect {1}", mValue?.GetValueType().Name ?? "null", typeof(T).Name);
        return default;
    }

    /// <summary>Overwrites the value in place when it is held as <typeparamref name="T"/>, else holds it anew as <typeparamref name="T"/>.</summary>
    public void SetValue<T>(T value)
    {
        if (mValue is AnyValueImpl<T> holder) holder.Value = value;
        else mValue = new AnyValueImpl<T> { Value = value };
    }

    /// <summary>True when the value is held as exactly <typeparamref name="T"/>.</summary>
    internal bool Holds<T>() => mValue is AnyValueImpl<T>;

    internal T ValueAs<T>() => ((AnyValueImpl<T>)mValue!).Value;
}
