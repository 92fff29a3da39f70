namespace QZEngine.Runtime.Module;

/// <summary>A mountable module that names the owner contract it expects.</summary>
public interface IMountableModule<TDelegate> : IMountableModule where TDelegate : IModuleTarget
{
}
