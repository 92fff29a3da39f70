/*
 * Checks the singleton that hands out increasing int ids. The instance is shared by the whole
 * process, so it is discarded before and after each test to make counting start at 1.
 */
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Tests.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Utils;

public sealed class IDGeneratorTests : IDisposable
{
    private readonly ProcessReset _reset = new(RuntimeReset.Services);

    public IDGeneratorTests() => IDGenerator.CleanInstance();

    public void Dispose()
    {
        IDGenerator.CleanInstance();
        _reset.Dispose();
    }

    [Fact]
    public void Ids_start_at_one_and_start_again_after_a_reset()
    {
        var ids = IDGenerator.Instance;
        Assert.Equal([1, 2, 3], new[] { ids.NextId(), ids.NextId(), ids.NextId() });
        // Reset restarts the count on the same instance; it does not replace the singleton.
        ids.Reset();
        Assert.Equal(1, ids.NextId());
        Assert.Same(ids, IDGenerator.Instance);
    }

    [Fact]
    public void After_the_largest_id_the_next_is_one()
    {
        var ids = IDGenerator.Instance;
        // Reflection puts the private counter one below the limit, since counting there would take
        // billions of calls. Renaming that field breaks this test at run time, not at compile
        // time.
        typeof(IDGenerator).GetField("nextId", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(ids, int.MaxValue - 1);

        Assert.Equal(int.MaxValue, ids.NextId());
        Assert.Equal(1, ids.NextId());
        Assert.NotEqual(IDGenerator.InvalidID, ids.NextId());
    }
}
