using System.Numerics;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Physics;

public sealed class OverlapTests
{
    [Theory]
    [InlineData(10, "near tieA tieB mid far")]
    [InlineData(3, "near tieA tieB")]
    [InlineData(1, "near")]
    [InlineData(0, "")]
    public void Overlaps_come_by_increasing_z_then_id_and_are_cut_to_the_buffer(int bufferSize, string expected)
    {
        using World world = TestWorld.Create();
        BoxCollider query = world.Box("query", 0f, 0f, width: 4f, height: 4f);
        world.Box("far", 1f, 0f, z: 5f);
        world.Box("tieA", -1f, 0f, z: 1f);
        world.Box("mid", 0f, 1f, z: 2f);
        world.Box("near", 0f, -1f, z: -3f);
        world.Box("tieB", 1f, 1f, z: 1f);
        world.Box("outside", 9f, 9f, z: -9f);

        var results = new Collider[bufferSize];
        int count = world.Physics.Overlap(query, ContactFilter.NoFilter, results);

        Assert.Equal(expected, PhysicsFixture.Names(results, count));
    }

    [Theory]
    [InlineData(0f, 1.4f, 0f, true)]
    [InlineData(0f, 1.7f, 0f, false)]
    [InlineData(45f, 1.7f, 0f, true)]
    [InlineData(45f, 2.0f, 0f, false)]
    [InlineData(45f, 1.3f, 1.3f, false)] // inside the turned box's bounds, outside the box itself
    [InlineData(30f, 1.0f, 1.0f, true)]
    public void A_turned_box_overlaps_a_box_by_its_true_outline(float angle, float x, float y, bool expected)
    {
        using World world = TestWorld.Create();
        BoxCollider turned = world.Box("turned", 0f, 0f, width: 2f, height: 2f, angle: angle);
        world.Box("other", x, y, width: 1f, height: 1f);

        int count = world.Physics.Overlap(turned, ContactFilter.NoFilter, new Collider[4]);

        Assert.Equal(expected, count == 1);
    }

    [Theory]
    [InlineData(2.5f, 2.5f, 0.5f, false)] // in the triangle's bounds, short of its slanted edge
    [InlineData(2.5f, 2.5f, 0.8f, true)]
    [InlineData(1f, 1f, 0.1f, true)] // wholly inside
    [InlineData(-0.5f, 2f, 0.5f, true)] // touching the upright edge
    [InlineData(-0.6f, 2f, 0.5f, false)]
    public void A_polygon_overlaps_a_circle_exactly(float x, float y, float radius, bool expected)
    {
        using World world = TestWorld.Create();
        PolygonCollider triangle = world.Polygon("triangle", new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(0f, 4f));
        world.Circle("circle", x, y, radius);

        int count = world.Physics.Overlap(triangle, ContactFilter.NoFilter, new Collider[4]);

        Assert.Equal(expected, count == 1);
    }

    [Theory]
    [InlineData(3f, 3f, 0.4f, false)] // in the notch of the L
    [InlineData(1f, 3f, 0.4f, true)] // on its upright arm
    [InlineData(3f, 1f, 0.4f, true)] // on its foot
    public void A_concave_polygon_keeps_its_notch_empty(float x, float y, float radius, bool expected)
    {
        using World world = TestWorld.Create();
        PolygonCollider shape = world.Polygon("L", new(0f, 0f), new(4f, 0f), new(4f, 2f), new(2f, 2f), new(2f, 4f), new(0f, 4f));
        CircleCollider circle = world.Circle("circle", x, y, radius);
        BoxCollider box = world.Box("box", x, y, width: radius * 2f, height: radius * 2f);
        box.Node.SetActive(false);

        int circleHits = world.Physics.Overlap(shape, ContactFilter.NoFilter, new Collider[4]);
        box.Node.SetActive(true);
        circle.Enabled = false;
        int boxHits = world.Physics.Overlap(shape, ContactFilter.NoFilter, new Collider[4]);

        Assert.Equal(expected, circleHits == 1);
        Assert.Equal(expected, boxHits == 1);
        Assert.Equal(expected, shape.Contains(new Vector2(x, y)));
    }

    public static TheoryData<string> WaysToHide => new() { "disable collider", "deactivate node", "deactivate parent", "destroy collider", "destroy node" };

    [Theory]
    [MemberData(nameof(WaysToHide))]
    public void Hidden_colliders_are_invisible_to_every_query(string way)
    {
        using World world = TestWorld.Create();
        SceneNode parent = world.Node("parent");
        BoxCollider hidden = world.Box("hidden", 0f, 0f, z: -1f);
        hidden.Node.SetParent(parent);
        BoxCollider query = world.Box("query", 0f, 0f);
        world.Physics.OverlapPoint(Vector2.Zero); // the broad phase has seen it

        switch (way)
        {
            case "disable collider": hidden.Enabled = false; break;
            case "deactivate node": hidden.Node.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy collider": world.Destroy(hidden); break;
            case "destroy node": world.Destroy(hidden.Node); break;
        }

        var buffer = new Collider[4];
        var rays = new RayHit[4];
        Assert.Same(query, world.Physics.OverlapPoint(Vector2.Zero));
        Assert.Equal(0, world.Physics.Overlap(query, ContactFilter.NoFilter, buffer));
        Assert.Equal("query", PhysicsFixture.Names(rays, world.Physics.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f, LayerMask.Everything, rays)));
    }

    [Fact]
    public void Hidden_colliders_come_back_when_shown_again()
    {
        using World world = TestWorld.Create();
        BoxCollider box = world.Box("box", 0f, 0f);
        box.Node.SetActive(false);
        Assert.Null(world.Physics.OverlapPoint(Vector2.Zero));

        box.Node.SetActive(true);
        Assert.Same(box, world.Physics.OverlapPoint(Vector2.Zero));
        box.Enabled = false;
        box.Enabled = true;
        Assert.Same(box, world.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void The_querying_collider_may_be_disabled_and_is_never_in_its_own_results()
    {
        using World world = TestWorld.Create();
        BoxCollider query = world.Box("query", 0f, 0f);
        world.Box("other", 0.5f, 0f);
        var buffer = new Collider[4];

        Assert.Equal("other", PhysicsFixture.Names(buffer, world.Physics.Overlap(query, ContactFilter.NoFilter, buffer)));
        query.Enabled = false;
        Assert.Equal("other", PhysicsFixture.Names(buffer, world.Physics.Overlap(query, ContactFilter.NoFilter, buffer)));
    }

    [Fact]
    public void Filters_choose_triggers_and_layers()
    {
        using World world = TestWorld.Create();
        int props = Layers.Add("Props");
        BoxCollider query = world.Box("query", 0f, 0f);
        world.Box("solid", 0f, 0f, z: 1f);
        world.Box("trigger", 0f, 0f, z: 2f).IsTrigger = true;
        world.Box("prop", 0f, 0f, z: 3f).Node.Layer = props;
        var buffer = new Collider[8];

        string Query(ContactFilter filter) => PhysicsFixture.Names(buffer, world.Physics.Overlap(query, filter, buffer));

        Assert.Equal("solid trigger prop", Query(ContactFilter.NoFilter));
        Assert.Equal("solid prop", Query(default));
        Assert.Equal("prop", Query(ContactFilter.WithLayerMask(LayerMask.GetMask("Props"))));
        Assert.Equal("solid", Query(ContactFilter.WithLayerMask(LayerMask.GetMask("Default"), useTriggers: false)));
        Assert.Equal("query solid trigger", PhysicsFixture.Names(buffer, world.Physics.OverlapPointAll(Vector2.Zero, ContactFilter.WithLayerMask(LayerMask.GetMask("Default")), buffer)));
    }
    [Fact]
    public void A_pile_cut_to_the_buffer_keeps_the_nearest_where_they_stand_now()
    {
        using World world = TestWorld.Create();
        BoxCollider query = world.Box("query", 0f, 0f, width: 2f, height: 2f);
        var pile = new List<BoxCollider>();
        for (int i = 0; i < 300; i++)
        {
            // Made out of depth order, with ties, and some turned so that they take the exact test.
            pile.Add(world.Box("b" + i, (i % 7 * 0.1f) - 0.3f, (i % 5 * 0.1f) - 0.2f, z: (i * 37) % 100, angle: i % 3 == 0 ? 30f : 0f));
        }

        world.Box("outside", 9f, 9f, z: -50f);
        var buffer = new Collider[12];

        string Expected() => string.Join(' ', pile
            .Where(static box => box.Enabled)
            .OrderBy(static box => box.Node.Position.Z).ThenBy(static box => box.InstanceId)
            .Take(buffer.Length).Select(static box => box.Name));

        Assert.Equal(Expected(), PhysicsFixture.Names(buffer, world.Physics.Overlap(query, ContactFilter.NoFilter, buffer)));

        // Moved, hidden and shown after a query: the next one orders them where they are.
        pile[250].Node.Position = new Vector3(0f, 0f, -1f);
        pile[0].Enabled = false;
        pile[10].Node.Position = new Vector3(0f, 0f, 200f);
        Assert.Equal(Expected(), PhysicsFixture.Names(buffer, world.Physics.Overlap(query, ContactFilter.NoFilter, buffer)));
        Assert.Equal("b250", PhysicsFixture.Names(buffer, world.Physics.Overlap(query, ContactFilter.NoFilter, buffer)).Split(' ')[0]);
    }

    [Fact]
    public void A_node_that_changes_layer_is_found_under_its_new_layer_only()
    {
        using World world = TestWorld.Create();
        int props = Layers.Add("Props");
        int ghosts = Layers.Add("Ghosts");
        BoxCollider query = world.Box("query", 0f, 0f);
        BoxCollider moved = world.Box("moved", 0f, 0f, z: 1f);
        moved.Node.Layer = props;
        var buffer = new Collider[4];

        string Query(string layer) => PhysicsFixture.Names(buffer, world.Physics.Overlap(query, ContactFilter.WithLayerMask(LayerMask.GetMask(layer)), buffer));

        Assert.Equal("moved", Query("Props"));
        moved.Node.Layer = ghosts;
        Assert.Equal(("", "moved", ""), (Query("Props"), Query("Ghosts"), Query("Default")));
        Assert.Equal("moved", PhysicsFixture.Names(buffer, world.Physics.Overlap(query, ContactFilter.NoFilter, buffer)));
        Assert.Equal("moved", Expect.NotNull(world.Physics.OverlapPoint(Vector2.Zero, LayerMask.GetMask("Ghosts"))).Name);
        Assert.Equal(2, world.Physics.ColliderCount);
    }
}
