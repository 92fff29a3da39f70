/*
 * Checks how modules are mounted on owners, looked up again and given back, and how the scheduler
 * and one-second modules behave on top of that. Calls such as GetModule and ReturnModule on an
 * owner go through the module service, which keeps one table of modules per owner. Frame advances
 * time by hand, so task counts can be worked out exactly. A second class runs the same calls in a
 * container without a schedule service, and then with no services left.
 */
using QZEngine.Runtime.Tests.TestSupport;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Module;
using QZEngine.Runtime.Schedule;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.Services.Container;

namespace QZEngine.Runtime.Tests.Services.Module;

public sealed class ModuleServiceTests : RuntimeServicesBase
{
    private readonly Owner _owner = new();

    /// <summary>
    /// The mount and disposal counters are static, so counts left by an earlier test would spoil
    /// the totals asserted here.
    /// </summary>
    public ModuleServiceTests()
    {
        CountingModule.Reset();
    }

    /// <summary>
    /// The derived type inherits Mount and so raises the same counter: one mount for each of the
    /// two types gives 2. The lookup uses the exact type, so neither request is answered with the
    /// other's instance.
    /// </summary>
    [Fact]
    public void One_owner_gets_one_instance_per_type_mounted_once()
    {
        var first = _owner.GetModule<CountingModule>();
        var second = _owner.GetModule<CountingModule>();
        var derived = _owner.GetModule<DerivedCountingModule>();

        Assert.Same(first, second);
        Assert.NotSame(first, derived);
        Assert.Same(_owner, first!.MountedOn);
        Assert.Equal(2, CountingModule.Mounts);
    }

    /// <summary>
    /// The two records are equal and share a hash code, so a table using default equality would
    /// merge them into one owner.
    /// </summary>
    [Fact]
    public void Owners_are_told_apart_by_identity_even_when_they_compare_equal()
    {
        var a = new ValueOwner(1);
        var b = new ValueOwner(1);
        Assert.Equal(a, b);

        Assert.NotSame(a.GetModule<CountingModule>(), b.GetModule<CountingModule>());
        Assert.Equal(2, Modules.OwnerCount);
    }

    /// <summary>
    /// GreedyModule calls GetModule again from within its own Mount. It has to be in the owner's
    /// table before Mount runs, otherwise asking for itself would create another instance and mount
    /// without end.
    /// </summary>
    [Fact]
    public void A_mount_that_asks_its_owner_for_modules_finds_the_same_table()
    {
        var greedy = _owner.GetModule<GreedyModule>()!;

        Assert.Same(greedy, greedy.Self);
        Assert.Same(_owner.GetModule<CountingModule>(), greedy.Companion);
        Assert.Equal(1, CountingModule.Mounts);
        Assert.Equal(1, Modules.OwnerCount);
    }

    /// <summary>
    /// Returning a SchedulerModule that was never mounted must do nothing, so the disposal count
    /// stays at 1.
    /// </summary>
    [Fact]
    public void ReturnModule_disposes_one_module_and_a_later_request_mounts_a_fresh_one()
    {
        var first = _owner.GetModule<CountingModule>();
        var other = _owner.GetModule<GreedyModule>();

        _owner.ReturnModule<CountingModule>();
        _owner.ReturnModule<SchedulerModule>();

        Assert.Equal(1, CountingModule.Disposals);
        Assert.Same(other, _owner.GetModule<GreedyModule>());
        var again = _owner.GetModule<CountingModule>();
        Assert.Same(_owner, again!.MountedOn);
        Assert.Equal(1, Modules.OwnerCount);
    }

    /// <summary>
    /// The second call finds no table for the owner and must leave the count at 2.
    /// </summary>
    [Fact]
    public void ReturnAllModule_releases_every_module_and_forgets_the_owner()
    {
        _owner.GetModule<CountingModule>();
        _owner.GetModule<DerivedCountingModule>();

        _owner.ReturnAllModule();
        _owner.ReturnAllModule();

        Assert.Equal(2, CountingModule.Disposals);
        Assert.Equal(0, Modules.OwnerCount);
    }

    /// <summary>
    /// Uses a module after it was returned: its scheduler is gone, so ScheduleLoop answers the
    /// invalid id instead of throwing, and the old loop adds no more calls.
    /// </summary>
    [Fact]
    public void Returning_a_scheduler_module_stops_its_tasks_and_gives_its_scheduler_back()
    {
        var module = _owner.GetModule<SchedulerModule>()!;
        var calls = 0;
        module.ScheduleLoop(_ => calls++, 0f);
        Frame(0f);
        Frame(1f);
        Frame(1f);
        var before = calls;
        Assert.Equal(1, Schedule.RunningCount);

        _owner.ReturnModule<SchedulerModule>();
        Frame(1f);
        Frame(1f);

        Assert.Equal(before, calls);
        Assert.Null(module.Scheduler);
        Assert.Equal(0, Schedule.RunningCount);
        Assert.Equal(ScheduleService.InValidTaskId, module.ScheduleLoop(_ => calls++, 0f));
    }

    /// <summary>
    /// Mounting ticks once. Eight frames of 0.5 make 4 seconds, but the first two are spent while
    /// the scheduler joins the running set and the task joins its table. The remaining six make 3
    /// seconds and three more ticks, 4 in total.
    /// </summary>
    [Fact]
    public void The_second_tick_runs_at_once_then_every_second_of_scaled_time_and_ends_with_its_owner()
    {
        var owner = new TickingOwner();
        owner.GetModule<SecondUpdateModule>();
        Assert.Equal(1, owner.Ticks);

        for (var i = 0; i < 8; i++) Frame(0.5f);
        var ticks = owner.Ticks;
        Assert.Equal(4, ticks);

        owner.ReturnAllModule();
        for (var i = 0; i < 4; i++) Frame(1f);

        Assert.Equal(ticks, owner.Ticks);
        Assert.Equal(0, Modules.OwnerCount);
        Assert.Equal(0, Schedule.RunningCount);
    }

    /// <summary>
    /// TryGetModule looks without mounting, so it can show that no scheduler module was brought in
    /// for an owner that is not an ISecondUpdateModuleTarget.
    /// </summary>
    [Fact]
    public void The_second_tick_on_an_owner_without_the_contract_stays_idle()
    {
        var tick = _owner.GetModule<SecondUpdateModule>();

        Assert.NotNull(tick);
        Assert.False(Modules.TryGetModule<SchedulerModule>(_owner, out _));
        Frame(1f);
        Assert.Equal(0, Schedule.RunningCount);
    }

    /// <summary>
    /// The task of the new scheduler has id 0, the same as the first id of the old one. Cancelling
    /// by number alone on whichever scheduler the owner now has would stop the wrong loop, so the
    /// tick must tell the two schedulers apart.
    /// </summary>
    [Fact]
    public void Giving_back_the_second_tick_cancels_only_its_own_task()
    {
        var owner = new TickingOwner();
        owner.GetModule<SecondUpdateModule>();
        owner.ReturnModule<SchedulerModule>();
        Frame(1f);

        // Another owner takes the old scheduler from the pool, so this owner's next one is new and numbers from 0 again.
        new Owner().GetModule<SchedulerModule>();
        var fresh = owner.GetModule<SchedulerModule>()!;
        var calls = 0;
        Assert.Equal(0, fresh.ScheduleLoop(_ => calls++, 0f));

        owner.ReturnModule<SecondUpdateModule>();
        for (var i = 0; i < 4; i++) Frame(1f);

        // Once at scheduling; the new scheduler joins the running set on the first frame, the task the table on the second.
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// The one-second module mounted the scheduler module on the owner, but does not take it away
    /// again, since other code on that owner may be using it.
    /// </summary>
    [Fact]
    public void Giving_back_the_second_tick_alone_stops_the_tick_and_keeps_the_scheduler()
    {
        var owner = new TickingOwner();
        owner.GetModule<SecondUpdateModule>();
        Frame(1f);
        Frame(1f);
        var ticks = owner.Ticks;

        owner.ReturnModule<SecondUpdateModule>();
        for (var i = 0; i < 3; i++) Frame(1f);

        Assert.Equal(ticks, owner.Ticks);
        Assert.True(Modules.TryGetModule<SchedulerModule>(owner, out var scheduler));
        Assert.NotNull(scheduler!.Scheduler);
    }

    /// <summary>
    /// Two modules on one owner give a single bind line, because the log follows the owner's table
    /// and not each module. The second "Owner" in each line is the owner's ToString.
    /// </summary>
    [Fact]
    public void With_the_debug_log_a_new_owner_logs_its_bind_and_its_release()
    {
        Modules.EnableDebugLog = true;
        _owner.GetModule<CountingModule>();
        _owner.GetModule<DerivedCountingModule>();
        _owner.ReturnAllModule();

        Modules.EnableDebugLog = false;
        var quiet = new Owner();
        quiet.GetModule<CountingModule>();
        quiet.ReturnAllModule();

        var lines = Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToArray();
        Assert.Equal(["Bind Module Owner Owner", "Release Module Owner Owner"], lines);
    }

    /// <summary>
    /// The message joins the ToString of the present owner and of the new one; the record's
    /// generated text supplies "ValueOwner { Id = 7 }".
    /// </summary>
    [Fact]
    public void A_table_bound_twice_fails_with_both_owners_named()
    {
        var table = new ModuleCacheDict();
        table.BindOwner(_owner, null);

        var error = Assert.Throws<InvalidOperationException>(() => table.BindOwner(new ValueOwner(7), null));

        Assert.Equal("ModuleCacheDict Owner is Not Null Owner new Owner is ValueOwner { Id = 7 }", error.Message);
    }

    /// <summary>
    /// Covers two owners, one of them with a running tick. Frames after the disposal show that its
    /// task was stopped, not just that its table was removed.
    /// </summary>
    [Fact]
    public void Disposing_the_service_releases_every_owner_and_tolerates_a_second_call()
    {
        var owner = new TickingOwner();
        owner.GetModule<SecondUpdateModule>();
        _owner.GetModule<CountingModule>();

        var service = Modules;
        service.Dispose();
        service.Dispose();

        Assert.Equal(0, service.OwnerCount);
        Assert.Equal(1, CountingModule.Disposals);
        var ticks = owner.Ticks;
        Frame(1f);
        Frame(1f);
        Assert.Equal(ticks, owner.Ticks);
    }
}

/// <summary>A container without a schedule service.</summary>
public sealed class ModuleServiceWithoutSchedulesTests : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    public void Dispose() => _reset.Dispose();

    /// <summary>
    /// The schedule service is left out on purpose, so mounting a SchedulerModule fails while the
    /// module service itself works.
    /// </summary>
    public ModuleServiceWithoutSchedulesTests()
    {
        QZServices.SetUpBaseService(new DelegateSetting(c =>
        {
            c.AddSingleton<IReferencePoolService, ReferencePoolService>();
            c.AddSingleton<IModuleService, ModuleService>();
        }));
    }

    /// <summary>
    /// The module enters the table before its mount runs, so the exception leaves it there. The
    /// second request finds it and does not mount again, which is why it does not throw; without a
    /// scheduler, Schedule answers the invalid id.
    /// </summary>
    [Fact]
    public void A_scheduler_module_whose_mount_fails_stays_registered_and_answers_no_task()
    {
        var owner = new Owner();

        Assert.Throws<InvalidOperationException>(() => owner.GetModule<SchedulerModule>());
        var module = owner.GetModule<SchedulerModule>()!;

        Assert.Equal(ScheduleService.InValidTaskId, module.Schedule(_ => { }, 1f));
        owner.ReturnAllModule();
    }

    /// <summary>
    /// With the services disposed, GetModule answers null and both return calls do nothing, so
    /// owners can still clean up after shutdown.
    /// </summary>
    [Fact]
    public void Without_a_module_service_the_owner_calls_answer_none()
    {
        QZServices.Dispose();
        var owner = new Owner();

        Assert.Null(owner.GetModule<CountingModule>());
        owner.ReturnModule<CountingModule>();
        owner.ReturnAllModule();
    }
}
