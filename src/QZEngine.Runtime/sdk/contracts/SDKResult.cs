using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.SDK.Extend;

/// <summary>The settable native result record; nothing in the shell creates one.</summary>
public sealed class SDKResult : ISDKResult
{
    public string? Code { get; set; }

    public string? Result { get; set; }

    public string? EventName { get; set; }

    public bool IsError => Code != NimbSDKEvent.CODE_VALID;

    public void Update(string eventName, string code, string result)
    {
        EventName = eventName;
        Code = code;
        Result = result;
    }
}
