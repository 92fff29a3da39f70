namespace QZEngine.Runtime.Services;

/// <summary>A callback shape offered to the game code; nothing in the shell raises it.</summary>
public delegate void SDKActionCallback(string eventName, string code, string result);
