namespace QZEngine.Runtime.Utils;

/// <summary>A queued call: <see cref="Callback"/> with <see cref="UserData"/>. An empty entry does nothing when run.</summary>
public struct CustomAction<T>
{
    public CustomAction(Action<T> callback, T userData)
    {
        Callback = callback;
        UserData = userData;
    }

    public Action<T>? Callback { get; set; }

    public T UserData { get; set; }

    /// <summary>Calls <see cref="Callback"/> with <see cref="UserData"/> when it is set.</summary>
    public readonly void Run() => Callback?.Invoke(UserData);
}
