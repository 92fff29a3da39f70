namespace Platform.Engine;

/// <summary>Base of the attributes that change how the editor shows a stored field; the runtime reads none of them.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public abstract class PropertyAttribute : Attribute
{
}
