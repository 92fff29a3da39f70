using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class PhysicsTests : EngineFixture
{
    private static BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        if (size is { } s) box.Size = s;
        return box;
    }

    [Fact]
    public void Raycast_hits_the_nearest_box_with_point_normal_and_distance()
    {
        Box("far", new Vector3(0, 0, 10));
        var near = Box("near", new Vector3(0, 0, 5), new Vector3(2, 2, 2));

        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(4f, hit.Distance, 5);
        Assert.Equal(new Vector3(0, 0, 4), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(near.Transform, hit.Transform);
    }

    [Fact]
    public void Raycast_misses_boxes_behind_beside_beyond_reach_inactive_disabled_or_masked()
    {
        Box("behind", new Vector3(0, 0, -5));
        Box("beside", new Vector3(3, 0, 5));
        Box("beyond", new Vector3(0, 0, 50));
        Box("inactive", new Vector3(0, 0, 20)).GameObject.SetActive(false);
        Box("disabled", new Vector3(0, 0, 30)).Enabled = false;
        Box("ignored", new Vector3(0, 0, 40), layer: 2);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 45f));
        Assert.Null(hit.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("beyond", hit.Collider!.Name);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Raycast_uses_the_scaled_box_of_a_child()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(4, 4, 4);
        var child = Box("child", Vector3.Zero);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        Assert.True(Physics.Raycast(new Vector3(1.5f, 0, -10), Vector3.UnitZ, out var hit));
        Assert.Equal(16f, hit.Distance, 4);
    }
}
