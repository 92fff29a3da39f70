namespace QZEngine.Runtime.UI;

/// <summary>A window property with its typed raw window.</summary>
public interface IWindowProperty<out TRawWindow> : IWindowProperty where TRawWindow : IRawWindow
{
    TRawWindow? RawWindow { get; }
}
