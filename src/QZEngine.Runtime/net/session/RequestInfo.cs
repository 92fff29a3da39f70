namespace QZEngine.Runtime.Net;

/// <summary>The success and failure callbacks of one session request.</summary>
public readonly record struct RequestInfo(Action<NetMessage>? SuccessCb, Action<NetMessage>? FailCb);
