using Google.Protobuf;

namespace QZEngine.Runtime.Net;

/// <summary>Returns messages to their type's provider.</summary>
public static class IMessageExt
{
    public static void ReturnToProvider<T>(this T message) where T : class, IMessage<T>, new() =>
        NetMessageProviderCache.GetProvider<T>().Return(message);
}
