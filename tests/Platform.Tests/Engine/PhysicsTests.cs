/*
 * Checks Physics.Raycast against box and sphere colliders placed by the Box and Sphere helpers. A
 * ray reports the nearest collider that is active, enabled, in the layer mask and within reach,
 * with distance, point and normal in world space. Expected distances follow from the geometry: a
 * box of default size reaches 0.5 from its centre before scaling. Most tests need no frame between
 * placing a collider and casting, so transform changes must take effect at once.
 */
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
        // Without a size the collider keeps its default, a unit cube.
        if (size is { } s) box.Size = s;
        return box;
    }

    private static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// The quaternion factory takes radians. With this rotation, +90 degrees turns x onto -z and z
    /// onto x, which the turned-box tests build on.
    /// </summary>
    private static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Rotations leave small rounding errors, so vectors are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Raycast_hits_the_nearest_box_with_point_normal_and_distance()
    {
        Box("far", new Vector3(0, 0, 10));
        var near = Box("near", new Vector3(0, 0, 5), new Vector3(2, 2, 2));

        // The direction has length 3, yet the distance is in world units: the near face lies at 5
        // - 1 = 4.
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

        // Within 45 units each box is ruled out for a different reason; the one at 50 has its near
        // face at 49.5, so the unlimited cast below finds it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 45f));
        Assert.Null(hit.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("beyond", hit.Collider!.Name);
        // A zero direction gives no hit and does not throw.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Colliders_below_an_inactive_parent_or_destroyed_ones_are_not_hit()
    {
        var parent = new GameObject("parent");
        var hidden = Box("hidden", new Vector3(0, 0, 5));
        hidden.Transform.SetParent(parent.Transform, true);
        parent.SetActive(false);
        var doomed = Box("doomed", new Vector3(0, 0, 8));
        var last = Box("last", new Vector3(0, 0, 11));

        // Only the collider is destroyed, not its object; the frame after it lets the destruction
        // take effect before the cast.
        EngineObject.Destroy(doomed);
        Frames(1);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(last, hit.Collider);

        // Reactivating the parent is enough to make the child hittable again, and at 5 it is
        // nearer than the one at 11.
        parent.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(hidden, hit.Collider);
    }

    /// <summary>
    /// Layer 31 uses the sign bit, so 1 &lt;&lt; 31 is a negative int and a test for "greater than
    /// zero" would wrongly miss it. A mask of -1 has each bit set, 0 selects nothing, and the
    /// default mask leaves out layer 2.
    /// </summary>
    [Theory]
    [InlineData(0, -1, true)]
    [InlineData(0, 0, false)]
    [InlineData(31, -1, true)]
    [InlineData(31, 1 << 31, true)]
    [InlineData(31, ~(1 << 31), false)]
    [InlineData(2, Physics.DefaultRaycastLayers, false)]
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, 1 << 6, false)]
    public void The_layer_mask_selects_layers_including_the_sign_bit(int layer, int mask, bool hits)
    {
        Box("box", new Vector3(0, 0, 5), layer: layer);
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.PositiveInfinity, mask));
    }

    [Fact]
    public void Raycast_uses_the_scaled_box_of_a_child()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(4, 4, 4);
        var child = Box("child", Vector3.Zero);
        // Passing false keeps the local values, so the child takes on the parent's scale of 4.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        // The child's centre is at z = 2 * 4 = 8 and its half size is 2, so the near face is at 6,
        // which is 16 from -10. The ray at x = 1.5 would miss an unscaled box, which ends at 0.5.
        Assert.True(Physics.Raycast(new Vector3(1.5f, 0, -10), Vector3.UnitZ, out var hit));
        Assert.Equal(16f, hit.Distance, 4);
    }

    [Fact]
    public void A_box_turns_with_its_rotated_parent()
    {
        // A long box along its local x; the parent turns local x onto world -z.
        var parent = new GameObject("parent");
        parent.Transform.Rotation = AboutY(90);
        var box = Box("long", Vector3.Zero, new Vector3(10, 1, 1));
        box.Transform.SetParent(parent.Transform, false);

        // The length of 10 now lies along world z, so the near end is at -5, 15 units from the
        // start.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -20), Vector3.UnitZ, out var hit));
        Assert.Equal(15f, hit.Distance, 4);
        AssertClose(-Vector3.UnitZ, hit.Normal);

        // Beside the box's unturned footprint, inside the turned one.
        Assert.True(Physics.Raycast(new Vector3(-20, 0, 3), Vector3.UnitX, out hit));
        Assert.Equal(19.5f, hit.Distance, 4);
        AssertClose(-Vector3.UnitX, hit.Normal);
        // At z = 6 the ray passes beyond the turned end at 5.
        Assert.False(Physics.Raycast(new Vector3(-20, 0, 6), Vector3.UnitX, out _));
    }

    [Fact]
    public void The_normal_of_a_turned_face_faces_the_ray_and_non_uniform_scale_stretches_the_box()
    {
        var turned = Box("turned", Vector3.Zero);
        turned.Transform.Rotation = AboutY(45);
        var direction = Vector3.Normalize(new Vector3(1, 0, 1));

        // The ray runs along the diagonal and meets the 45-degree face head on: the centre is 10 *
        // sqrt(2) = 14.142 away, less the half size of 0.5.
        Assert.True(Physics.Raycast(new Vector3(-10, 0, -10), direction, out var hit));
        Assert.Equal(10f * MathF.Sqrt(2f) - 0.5f, hit.Distance, 3);
        AssertClose(-direction, hit.Normal);

        // Scale (1, 1, 4) under a parent turned by 90 degrees: four units wide along world x.
        var parent = new GameObject("parent") { Transform = { Position = new Vector3(0, 0, 20), Rotation = AboutY(90) } };
        var stretched = Box("stretched", Vector3.Zero);
        stretched.Transform.SetParent(parent.Transform, false);
        stretched.Transform.LocalScale = new Vector3(1, 1, 4);

        // The stretched box spans x from -2 to 2, so from -10 the distance is 8.
        Assert.True(Physics.Raycast(new Vector3(-10, 0, 20), Vector3.UnitX, out hit));
        Assert.Same(stretched, hit.Collider);
        Assert.Equal(8f, hit.Distance, 4);
        AssertClose(-Vector3.UnitX, hit.Normal);
        // Along world z the box is still one unit thick, with its near face at 19.5. From z = 10
        // that is 9.5 away, just out of reach at 9.4 and within it at 9.6.
        Assert.False(Physics.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, out hit, 9.4f));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, out hit, 9.6f));
    }

    [Fact]
    public void A_sphere_is_hit_on_its_surface_with_the_radius_of_its_largest_scale()
    {
        var sphere = Sphere("ball", new Vector3(0, 0, 10), 0.5f);
        // A sphere stays round under uneven scale and uses the largest factor: 0.5 * 3 = 1.5, so
        // the surface starts at 10 - 1.5 = 8.5.
        sphere.Transform.LocalScale = new Vector3(1, 3, 2);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(sphere, hit.Collider);
        Assert.Equal(8.5f, hit.Distance, 4);
        AssertClose(new Vector3(0, 0, 8.5f), hit.Point);
        AssertClose(-Vector3.UnitZ, hit.Normal);

        // A glancing ray: the normal points from the centre to the hit point.
        Assert.True(Physics.Raycast(new Vector3(1.2f, 0, 0), Vector3.UnitZ, out hit));
        AssertClose(Vector3.Normalize(hit.Point - new Vector3(0, 0, 10)), hit.Normal);
        // An offset of 1.6 exceeds the scaled radius of 1.5, while 1.2 above was inside it.
        Assert.False(Physics.Raycast(new Vector3(1.6f, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_or_past_a_sphere_does_not_hit_it()
    {
        // The ray starts inside this sphere and the box after it. Neither counts, not even where
        // the ray leaves them, and the sphere behind must not be reported with a negative
        // distance.
        Sphere("around", Vector3.Zero, 2f);
        Box("box around", Vector3.Zero, new Vector3(3, 3, 3));
        Sphere("behind", new Vector3(0, 0, -10), 1f);
        var ahead = Sphere("ahead", new Vector3(0, 0, 10), 1f);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(ahead, hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
    }

    [Fact]
    public void The_nearest_of_boxes_and_spheres_wins_and_a_tie_goes_to_the_first_in_scene_order()
    {
        var first = Box("first", new Vector3(0, 0, 6), new Vector3(2, 2, 2));
        // Wider, but equally deep, so both front faces lie at z = 5 and only the order of the
        // objects decides.
        Box("same distance", new Vector3(0, 0, 6), new Vector3(4, 4, 2));
        var sphere = Sphere("sphere", new Vector3(0, 0, 20), 1f);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(first, hit.Collider);

        // Both nearer boxes are removed without running a frame, one by deactivation and one by
        // immediate destruction, so the sphere is next.
        first.GameObject.SetActive(false);
        EngineObject.DestroyImmediate(GameObject.Find("same distance"));
        // The Ray overload also accepts a direction that is not of unit length: the result is 20 -
        // 1 = 19, not divided by 7.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 7)), out hit));
        Assert.Same(sphere, hit.Collider);
        Assert.Equal(19f, hit.Distance, 4);
    }

    [Fact]
    public void Colliders_kept_across_scene_loads_are_hit_and_flat_ones_are_not()
    {
        var kept = Box("kept", new Vector3(0, 0, 30));
        // No scene is loaded here; the test only needs the object marked as kept, and the cast
        // must still find it.
        EngineObject.DontDestroyOnLoad(kept.GameObject);
        var flat = Box("flat", new Vector3(0, 0, 5));
        // A zero scale on y leaves the box without volume, so the ray passes it at z = 5 and
        // reaches the kept box at 30.
        flat.Transform.LocalScale = new Vector3(1, 0, 1);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(kept, hit.Collider);
    }
}
