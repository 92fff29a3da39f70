/*
 * Test double for customer support that counts its initialisations and passes the current
 * parameters on to the chat SDK. Members outside that path return fixed values or throw, so an
 * unexpected call fails the test.
 */
using nimbrelsdk;
using QZApplication.Runtime.SDK.Object;
using QZEngine.Runtime.SDK;

namespace QZEngine.Runtime.Tests.SDK;

/// <summary>A support service whose <see cref="Init"/> starts the native chat from the support parameters, as the real one does; the rest is unused here.</summary>
internal sealed class ChatStartingCustomerService : ICustomerService
{
    public int InitCalls { get; private set; }

    /// <summary>
    /// The empty accessors drop subscribers, so neither event is ever raised.
    /// </summary>
    public event Action<int>? OnUnReadMessageCountChanged { add { } remove { } }

    public event Action<bool>? OnCustomerServiceInitialized { add { } remove { } }

    public void Init()
    {
        // Counted before the parameters are read, so an attempt that fails still shows.
        InitCalls++;
        // The parameters must have been set beforehand; without them this line throws.
        var parameter = CustomServiceParameters.GetInstance()!.GetParameter()!;
        NimbrelSDK.getInstance().InitChatSDK(parameter.EnvironmentType, parameter.PrivateKey!, parameter.SignKey!);
    }

    public int UnReadMessageCount => 0;

    public void FetchUnReadMessageCount() => throw new NotSupportedException();

    public void ShowElva() => throw new NotSupportedException();

    public void ShowConversation() => throw new NotSupportedException();

    public void ShowOperation(string storyNode, int index) => throw new NotSupportedException();

    public void ShowFAQSection(string sectionPublishId) => throw new NotSupportedException();

    public void ShowFAQs() => throw new NotSupportedException();

    public void ShowSingleFAQ(string faqId) => throw new NotSupportedException();

    public string GetLanguageMark() => "sdk";
}
