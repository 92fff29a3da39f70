namespace QZEngine.Runtime.Meta;

/// <summary>The container's pool service; disposing it clears the default category of shared pools.</summary>
public sealed class ReferencePoolService : IReferencePoolService
{
    public void Dispose() => ReferencePool.ClearAllReferencePool(false);
}
