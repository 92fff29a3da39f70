namespace Platform.Engine;

/// <summary>Marks a non-public field of a behaviour as part of its copied state (public fields are copied unless <see cref="NonSerializedAttribute"/>).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
