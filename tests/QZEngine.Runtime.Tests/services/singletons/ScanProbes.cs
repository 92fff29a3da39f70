/*
 * Declares attributes derived from AutoCachedAttribute, plus types and methods that carry them
 * directly, through a derived attribute, twice on one class, or on methods of differing visibility
 * inherited by DerivedHost.
 */
using QZEngine.Runtime.CustomAttribute;

namespace QZEngine.Runtime.Tests.Services.Singletons;

public class ProbeAttribute : AutoCachedAttribute
{
    /// <summary>
    /// Static and never reset here, so it holds a running total.
    /// </summary>
    public static int AwakeCalls;

    private static void AutoCachedAttributeAwake() => AwakeCalls++;
}

public sealed class DerivedProbeAttribute : ProbeAttribute;

public sealed class SilentProbeAttribute : AutoCachedAttribute;

[Probe]
public sealed class FirstTagged;

[DerivedProbe]
public sealed class DerivedTagged;

[Probe]
[Probe]
[SilentProbe]
public sealed class TwiceTagged;

public class MethodHost
{
    [Probe]
    public void PublicMethod()
    {
    }

    [Probe]
    protected static void ProtectedStatic()
    {
    }

    [SilentProbe]
    private void PrivateMethod()
    {
    }
}

public sealed class DerivedHost : MethodHost;
