namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

/// <summary>Groups the commands that run on asset wrappers; it has no members of its own.</summary>
public readonly partial struct ResWrapperCommand
{
}
