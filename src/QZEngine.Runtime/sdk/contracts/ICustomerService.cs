namespace QZEngine.Runtime.SDK;

/// <summary>The support chat: unread counts, initialisation and the conversation and FAQ pages. Main thread only.</summary>
public interface ICustomerService
{
    event Action<int> OnUnReadMessageCountChanged;

    event Action<bool> OnCustomerServiceInitialized;

    /// <summary>Initialises the native support chat (the SDK service calls it once the native SDK is up).</summary>
    void Init();

    int UnReadMessageCount { get; }

    void FetchUnReadMessageCount();

    void ShowElva();

    void ShowConversation();

    void ShowOperation(string storyNode, int index);

    void ShowFAQSection(string sectionPublishId);

    void ShowFAQs();

    void ShowSingleFAQ(string faqId);

    string GetLanguageMark();
}
