namespace Platform.UI;

/// <summary>The kind of toolkit object a child description or a component item makes.</summary>
public enum ObjectType
{
    Component,
    Graph,
    Image,
    Text,
    RichText,
    Input,
    Loader,
    List,
    Button,
    ProgressBar,
}
