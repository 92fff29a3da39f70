using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils;

/// <summary>Shortcuts to services of the container.</summary>
public static class Services
{
    /// <summary>The reference-pool service, or null before a container root exists.</summary>
    public static IReferencePoolService? PoolService => QZServices.Get<IReferencePoolService>();
}
