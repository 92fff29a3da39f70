namespace Platform.Profiling;

/// <summary>What a memory snapshot records.</summary>
[Flags]
public enum SnapshotCaptureFlags
{
    ManagedObjects = 1,
    NativeObjects = 2,
    NativeAllocations = 4,
}
