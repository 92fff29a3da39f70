namespace QZEngine.Runtime.SDK;

/// <summary>A native result: <paramref name="data"/> is the whole JSON text the native side sent; <paramref name="message"/> is empty for a success.</summary>
public delegate void NimbSDKEventAction(string eventName, string code, string message, string data);
