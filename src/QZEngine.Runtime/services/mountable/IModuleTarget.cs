namespace QZEngine.Runtime.Module;

/// <summary>An owner of modules; owners are told apart by identity.</summary>
public interface IModuleTarget
{
}
