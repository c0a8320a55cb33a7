using System.Numerics;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void A_downward_ray_from_inside_a_collider_hits_it_at_distance_zero_at_the_origin()
    {
        using World world = TestWorld.Create();
        world.Box("floor", 0f, -5f, width: 10f, height: 1f);
        world.Box("holder", 0f, 0f, width: 2f, height: 2f);
        var hits = new RayHit[4];
        var origin = new Vector2(0.3f, 0.4f);

        int count = world.Physics.Raycast(origin, -Vector2.UnitY, 20f, LayerMask.Everything, hits);

        Assert.Equal("holder floor", PhysicsFixture.Names(hits, count));
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(origin, hits[0].Point);
        Assert.Equal(4.9f, hits[1].Distance, 4);
        Assert.Equal(new Vector2(0.3f, -4.5f), hits[1].Point);
        Assert.Equal(Vector2.UnitY, hits[1].Normal);
    }

    [Theory]
    [InlineData(3f, "box circle")]
    [InlineData(1.2f, "box")]
    [InlineData(0.5f, "")]
    public void Rays_hit_nearest_first_within_their_distance(float distance, string expected)
    {
        using World world = TestWorld.Create();
        world.Circle("circle", 3f, 0f, 0.5f, z: -5f);
        world.Box("box", 1.5f, 0f, z: 5f);
        var hits = new RayHit[4];

        int count = world.Physics.Raycast(Vector2.Zero, new Vector2(2f, 0f), distance, LayerMask.Everything, hits);

        Assert.Equal(expected, PhysicsFixture.Names(hits, count));
        if (count == 2)
        {
            Assert.Equal(1f, hits[0].Distance, 5);
            Assert.Equal(-Vector2.UnitX, hits[0].Normal);
            Assert.Equal(2.5f, hits[1].Distance, 5);
            Assert.Equal(-Vector2.UnitX, hits[1].Normal);
        }
    }

    [Fact]
    public void A_zero_direction_finds_every_collider_containing_the_point_by_z_then_id()
    {
        using World world = TestWorld.Create();
        world.Box("back", 0f, 0f, z: 3f);
        world.Circle("front", 0f, 0f, 1f, z: -2f);
        world.Box("tie1", 0.2f, 0f, z: 0f);
        world.Box("tie2", -0.2f, 0f, z: 0f);
        world.Box("elsewhere", 5f, 0f, z: -9f);
        var hits = new RayHit[8];

        int count = world.Physics.Raycast(Vector2.Zero, Vector2.Zero, 10f, LayerMask.Everything, hits);

        Assert.Equal("front tie1 tie2 back", PhysicsFixture.Names(hits, count));
        Assert.All(hits.Take(count), hit => Assert.Equal(0f, hit.Distance));
        Assert.All(hits.Take(count), hit => Assert.Equal(Vector2.Zero, hit.Point));
    }

    [Fact]
    public void A_turned_box_is_hit_on_its_slanted_face()
    {
        using World world = TestWorld.Create();
        world.Box("diamond", 0f, 0f, width: 2f, height: 2f, angle: 45f);

        RayHit hit = world.Physics.Raycast(new Vector2(-3f, 0.5f), Vector2.UnitX);

        Assert.Equal("diamond", Expect.NotNull(hit.Collider).Name);
        Assert.Equal(3.5f - MathF.Sqrt(2f), hit.Distance, 4);
        Assert.Equal(-0.70710677f, hit.Normal.X, 4);
        Assert.Equal(0.70710677f, hit.Normal.Y, 4);
    }

    [Fact]
    public void Layer_masks_limit_rays()
    {
        using World world = TestWorld.Create();
        int ghosts = Layers.Add("Ghosts");
        world.Box("ghost", 1f, 0f).Node.Layer = ghosts;
        world.Box("wall", 3f, 0f);

        RayHit all = world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.Everything);
        RayHit solid = world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.Everything.Without(ghosts));

        Assert.Equal("ghost", Expect.NotNull(all.Collider).Name);
        Assert.Equal("wall", Expect.NotNull(solid.Collider).Name);
        Assert.Null(world.Physics.Raycast(Vector2.Zero, -Vector2.UnitX).Collider);
    }
}
