namespace QZEngine.Runtime.Services;

/// <summary>A native result record for the game code; <see cref="IsError"/> is true when <see cref="Code"/> is not "20000".</summary>
public interface ISDKResult
{
    string? Code { get; }

    string? Result { get; }

    string? EventName { get; }

    bool IsError { get; }

    void Update(string eventName, string code, string result);
}
