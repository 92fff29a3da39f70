namespace QZEngine.Runtime.AssetWrapper.ResWrapper;

/// <summary>One change to the scene object behind an instance wrapper; disposing resets the command for reuse.</summary>
public interface IWrapperUpdateCommand : IDisposable
{
    /// <summary>The path of child names from the wrapper's root object to the target; empty or none means the root.</summary>
    string? RelativePath { get; }

    void Execute(GOWrapperBase wrapper);
}
