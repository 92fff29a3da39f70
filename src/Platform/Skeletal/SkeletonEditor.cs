namespace Platform.Skeletal;

/// <summary>The slot of the skeletal-animation runtime's editor-utilities hook; empty until the app installs one.</summary>
public static class SkeletonEditor
{
    private static ISkeletonEditorUtilities? s_utilities;

    /// <summary>The installed hook, or null.</summary>
    public static ISkeletonEditorUtilities? Utilities
    {
        get => Volatile.Read(ref s_utilities);
        set => Volatile.Write(ref s_utilities, value);
    }

    internal static void Reset() => Utilities = null;
}
