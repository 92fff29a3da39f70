namespace Platform.Android;

/// <summary>The bridge's error: an unknown class, method or field, arguments of the wrong types, a released handle, or a failure on the Android side.</summary>
public sealed class AndroidBridgeException : Exception
{
    public AndroidBridgeException(string message) : base(message) { }

    public AndroidBridgeException(string message, Exception inner) : base(message, inner) { }
}
