namespace QZEngine.Runtime.Net;

/// <summary>Which listeners a message goes to.</summary>
[Flags]
public enum NetMessageCallerType
{
    Request = 1,
    Pull = 2,
    RequestOrPull = 3,
}
