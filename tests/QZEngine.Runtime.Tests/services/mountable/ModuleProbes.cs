using QZEngine.Runtime.Module;

namespace QZEngine.Runtime.Tests.Services.Module;

/// <summary>An owner.</summary>
public sealed class Owner : IModuleTarget
{
    public override string ToString() => "Owner";
}

/// <summary>Owners that compare equal by value; the service must still keep them apart.</summary>
public sealed record ValueOwner(int Id) : IModuleTarget;

/// <summary>An owner that counts its one-second calls.</summary>
public sealed class TickingOwner : ISecondUpdateModuleTarget
{
    public int Ticks;

    public void SecondUpdate() => Ticks++;
}

/// <summary>A module that counts its mounts and disposals across all instances.</summary>
public class CountingModule : IMountableModule
{
    public static int Mounts;
    public static int Disposals;

    public IModuleTarget? MountedOn;

    public void Mount(IModuleTarget moduleDelegate)
    {
        Mounts++;
        MountedOn = moduleDelegate;
    }

    public void Dispose()
    {
        Disposals++;
        MountedOn = null;
    }

    public static void Reset()
    {
        Mounts = 0;
        Disposals = 0;
    }
}

public sealed class DerivedCountingModule : CountingModule;

/// <summary>A module that, at mount, asks its owner for a second module and for itself.</summary>
public sealed class GreedyModule : IMountableModule
{
    public CountingModule? Companion;
    public GreedyModule? Self;

    public void Mount(IModuleTarget moduleDelegate)
    {
        Companion = moduleDelegate.GetModule<CountingModule>();
        Self = moduleDelegate.GetModule<GreedyModule>();
    }

    public void Dispose()
    {
        Companion = null;
        Self = null;
    }
}
