namespace QZEngine.Runtime.UI;

/// <summary>A window opened with one typed argument.</summary>
public interface IWindowOpen<in T>
{
    void Open(T param);
}
