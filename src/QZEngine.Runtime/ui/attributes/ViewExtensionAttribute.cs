namespace QZEngine.Runtime.UI.Attributes;

/// <summary>Marks a view class of the game code; the system does not read it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ViewExtensionAttribute : Attribute
{
    public Type ViewType;
    public bool GenerateViewModel;
    public bool CustomBind;

    public ViewExtensionAttribute(Type viewType, bool customBind, bool generateViewModel)
    {
        ViewType = viewType;
        CustomBind = customBind;
        GenerateViewModel = generateViewModel;
    }
}
