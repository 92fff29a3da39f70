namespace QZEngine.Runtime.UI;

/// <summary>A window opened with three typed arguments.</summary>
public interface IWindowOpen<in T, in T1, in T2>
{
    void Open(T param1, T1 param2, T2 param3);
}
