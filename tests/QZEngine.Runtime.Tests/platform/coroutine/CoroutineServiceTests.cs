/*
 * Checks that CoroutineService works as a front for the static CoUtil: constructing it creates the
 * host object, its routines land in CoUtil.CoMap, and disposing it empties that registry.
 */
using System.Collections;
using Platform.Engine;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Coroutine;

namespace QZEngine.Runtime.Tests.Platform;

public sealed class CoroutineServiceTests : EngineServicesFixture
{
    [Fact]
    public void The_service_makes_the_host_and_its_waits_run_inside_routines()
    {
        var service = new CoroutineService();
        Assert.True(CoUtil.coObject);
        var done = false;

        service.StartCoroutine(Routine());
        // Two frames of 0.1 give 0.2 of the 0.25 seconds; the next two reach 0.4.
        Frames(2, 0.1f);
        Assert.False(done);
        Frames(2, 0.1f);
        Assert.True(done);

        IEnumerator Routine()
        {
            yield return service.WaitForSeconds(0.25f);
            done = true;
        }
    }

    [Fact]
    public void Disposing_the_service_stops_every_routine_and_tolerates_a_second_call()
    {
        var service = new CoroutineService();
        var steps = 0;
        service.StartCoroutine(Forever());
        Assert.Single(CoUtil.CoMap);

        service.Dispose();
        service.Dispose();
        Frames(3);

        Assert.Empty(CoUtil.CoMap);
        // The single step was made by the start itself, so none of the three frames after Dispose
        // stepped the routine.
        Assert.Equal(1, steps);

        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }
}
