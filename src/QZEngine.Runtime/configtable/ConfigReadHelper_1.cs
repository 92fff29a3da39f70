namespace QZEngine.Runtime.ConfigTable;

/// <summary>An empty type slot for generated config code.</summary>
public class ConfigReadHelper<T>
{
}
