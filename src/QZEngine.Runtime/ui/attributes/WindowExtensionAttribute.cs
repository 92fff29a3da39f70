namespace QZEngine.Runtime.UI.Attributes;

/// <summary>Marks a window class of the game code; the system does not read it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WindowExtensionAttribute : Attribute
{
    public Type ViewType;
    public bool GenerateViewModel;
    public bool IsPopUp;

    public WindowExtensionAttribute(Type viewType, bool generateViewModel, bool isPopUp)
    {
        ViewType = viewType;
        GenerateViewModel = generateViewModel;
        IsPopUp = isPopUp;
    }
}
