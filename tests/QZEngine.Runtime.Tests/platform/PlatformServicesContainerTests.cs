/*
 * Builds the time, task and coroutine services in a real dependency container and checks that
 * disposing a scope cancels the delays started through its task service.
 */
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Coroutine;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class PlatformServicesContainerTests : EngineServicesFixture
{
    [Fact]
    public void The_container_builds_the_services_and_disposing_the_scope_cancels_its_delays()
    {
        var services = new ServiceCollection();
        services.AddSingleton<ITimeService, CSTimeServices>();
        services.AddScoped<ITaskService, TaskService>();
        services.AddSingleton<ICoroutineService, CoroutineService>();
        // ValidateOnBuild makes missing dependencies fail here, and ValidateScopes rejects a
        // scoped service taken from the root.
        using var root = services.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = true, ValidateOnBuild = true });

        Assert.Equal(0, root.GetRequiredService<ITimeService>().TimeDiff);
        // Resolved only for its side effect: constructing the service has to provide
        // CoUtil.coObject.
        root.GetRequiredService<ICoroutineService>();
        Assert.True(CoUtil.coObject);

        Task delay;
        using (var scope = root.CreateScope())
        {
            var tasks = scope.ServiceProvider.GetRequiredService<ITaskService>();
            // A minute is far longer than the test runs, so the cancelled state below can only
            // come from disposing the scope.
            delay = tasks.Delay(60_000);
        }
        Assert.True(delay.IsCanceled);
    }
}
