namespace QZEngine.Runtime.Module;

/// <summary>A module told its owner when it is first taken for it.</summary>
public interface IMountableModule : IModule
{
    void Mount(IModuleTarget moduleDelegate);
}
