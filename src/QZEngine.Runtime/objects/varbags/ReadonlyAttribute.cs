using Platform.Engine;

namespace QZEngine.EngineExtension.Attributes;

/// <summary>Marks a stored field that the editor shows without letting it be edited; nothing at run time reads it.</summary>
public sealed class ReadonlyAttribute : PropertyAttribute
{
    public ReadonlyAttribute()
    {
    }
}
