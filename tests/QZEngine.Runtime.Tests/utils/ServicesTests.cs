/*
 * Checks that the static PoolService follows the container, giving null once QZServices is
 * disposed and not a cached instance.
 */
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Tests.TestSupport;

namespace QZEngine.Runtime.Tests.Utils;

public sealed class ServicesTests : DefaultLoggerFixture
{
    [Fact]
    public void PoolService_comes_from_the_container_and_is_null_without_one()
    {
        Assert.NotNull(QZEngine.Runtime.Utils.Services.PoolService);
        QZServices.Dispose();
        Assert.Null(QZEngine.Runtime.Utils.Services.PoolService);
    }
}
