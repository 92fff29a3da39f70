namespace QZEngine.Runtime.Utils.CueNumber;

/// <summary>A badge bound to a red-dot node: told the node's new value whenever the node or a node below it changes.</summary>
public interface ICueNumberObserver
{
    void OnCueNumberChanged(string key, int value);

    /// <summary>An observer that is no longer valid is not called and is dropped at the next notification.</summary>
    bool IsValid { get; }
}
