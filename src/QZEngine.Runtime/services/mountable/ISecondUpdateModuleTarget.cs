namespace QZEngine.Runtime.Module;

/// <summary>An owner that wants <see cref="SecondUpdate"/> once per second of scaled frame time.</summary>
public interface ISecondUpdateModuleTarget : IModuleTarget
{
    void SecondUpdate();
}
