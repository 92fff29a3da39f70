using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// The global touch switch: touch is on only while no disable token is held. Main thread only.
/// </summary>
public interface IGlobalInputService : IService
{
    /// <summary>Hands out the next token (0, 1, 2, ...) and switches touch off.</summary>
    int DisableInput();

    /// <summary>Releases <paramref name="token"/> (-1 releases every token; one not held changes nothing) and answers whether touch is now on.</summary>
    bool EnableInput(int token);

    bool IsTouchEnabled { get; }

    /// <summary>The UI stage reports that the current touch or pointer is over one of its objects.</summary>
    bool IsTouchOnUI { get; }
}
