using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Module;
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Services.Container;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Serialization;

namespace QZEngine.Runtime.Tests.Services;

/// <summary>
/// A base root with the pools, the real keyed loggers over a captured console, a scripted device clock, the schedule and module
/// services, the string serializer and whatever the test adds. The frame clock is the test's own calls of
/// <see cref="Frame"/>.
/// </summary>
public abstract class RuntimeServicesBase : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    internal LogCapture Log { get; } = new();
    internal ScriptedTimeService Clock { get; } = new();

    protected RuntimeServicesBase(Action<IServiceCollection>? register = null)
    {
        QZServices.SetUpBaseService(new DelegateSetting(collection =>
        {
            collection.AddSingleton<IReferencePoolService, ReferencePoolService>();
            collection.AddLogServices().AddKeyedLoggers();
            collection.AddSingleton<ITimeService>(Clock);
            collection.AddScoped<IScheduleService, ScheduleService>();
            collection.AddScoped<IModuleService, ModuleService>();
            collection.AddSingleton<StringSerializer>();
            register?.Invoke(collection);
        }));
    }

    internal ScheduleService Schedule => (ScheduleService)QZServices.GetRequired<IScheduleService>();

    internal ModuleService Modules => (ModuleService)QZServices.GetRequired<IModuleService>();

    internal IReferencePoolService Pools => QZServices.GetRequired<IReferencePoolService>();

    /// <summary>One frame of the schedule service with <paramref name="deltaTime"/> seconds of scaled time.</summary>
    protected void Frame(float deltaTime) => Schedule.Update(deltaTime, deltaTime);

    protected IEnumerable<string> Warnings => Log.Warnings;

    public virtual void Dispose()
    {
        _reset.Dispose();
        Log.Dispose();
    }
}
