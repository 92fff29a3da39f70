using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.Services;

/// <summary>
/// The frame-driven schedulers: the general <see cref="Default"/> (clock from 0) and pooled schedulers of any type
/// (clock from the device's UTC seconds). Updated once per frame with the scaled frame time; frame-loop thread only.
/// </summary>
public interface IScheduleService : ILoopService
{
    /// <summary>The service's own general scheduler.</summary>
    IGeneralScheduler Default { get; }

    /// <summary>Lends a pooled scheduler, running, clock at the device's UTC seconds; it is first updated by the next frame's update.</summary>
    TScheduler GetScheduler<TScheduler>() where TScheduler : class, IScheduler, IDisposable, new();

    /// <summary>Stops <paramref name="scheduler"/> at once; a lent one goes back to its pool during the next update.</summary>
    void ReturnScheduler(IScheduler scheduler);

    /// <summary>Sets the clock of every scheduler after a clock jump.</summary>
    void FixNow(double now);
}
