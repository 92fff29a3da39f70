namespace QZEngine.Runtime.UI;

/// <summary>A window opened with two typed arguments.</summary>
public interface IWindowOpen<in T, in T1>
{
    void Open(T param1, T1 param2);
}
