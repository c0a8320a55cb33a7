using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Core;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData(10f, 5f, 90f, 2f, 2f, 3f, 4f, 30f, 1f, 1f)]
    [InlineData(-3f, 1f, 45f, 0.5f, 0.5f, 0f, 0f, -10f, 3f, 3f)]
    [InlineData(2f, 2f, 0f, 2f, 4f, 1f, -1f, 120f, 1f, 2f)]
    [InlineData(0f, 0f, 180f, 1f, 1f, 7f, 7f, 0f, 0.25f, 4f)]
    public void SetParent_keeps_the_world_pose_by_default(
        float parentX, float parentY, float parentAngle, float parentScaleX, float parentScaleY,
        float childX, float childY, float childAngle, float childScaleX, float childScaleY)
    {
        World world = TestWorld.Create();
        SceneNode parent = world.Node("parent");
        parent.LocalPosition = new Vector3(parentX, parentY, 0);
        parent.LocalRotation = Quat.Euler(0, 0, parentAngle);
        parent.LocalScale = new Vector3(parentScaleX, parentScaleY, 1);
        SceneNode child = world.Node("child");
        child.LocalPosition = new Vector3(childX, childY, 1);
        child.LocalRotation = Quat.Euler(0, 0, childAngle);
        child.LocalScale = new Vector3(childScaleX, childScaleY, 1);

        child.SetParent(parent);
        Assert.True(child.Parent == parent);
        AssertClose(new Vector3(childX, childY, 1), child.Position);
        Assert.Equal(childAngle, SignedZ(child.Rotation), Tolerance * 10);
        AssertClose(new Vector3(childScaleX, childScaleY, 1), child.WorldScale);

        child.SetParent(null);
        AssertClose(new Vector3(childX, childY, 1), child.LocalPosition);
        AssertClose(new Vector3(childScaleX, childScaleY, 1), child.LocalScale);
        Assert.Contains(child, world.Scenes.ActiveScene.RootNodes);
    }

    [Fact]
    public void SetParent_without_keeping_the_world_pose_keeps_the_local_values_and_appends_last()
    {
        World world = TestWorld.Create();
        SceneNode parent = world.Node("parent");
        world.Node("first", parent);
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        SceneNode child = world.Node("child");
        child.LocalPosition = new Vector3(1, 1, 0);

        child.SetParent(parent, keepWorld: false);
        Assert.Equal(new Vector3(1, 1, 0), child.LocalPosition);
        AssertClose(new Vector3(7, 2, 0), child.Position);
        Assert.Equal(["first", "child"], parent.Children.Select(c => c.Name));
    }

    [Fact]
    public void Z_rotations_compose_down_the_tree()
    {
        World world = TestWorld.Create();
        SceneNode parent = world.Node("parent");
        parent.LocalPosition = new Vector3(1, 0, 0);
        parent.LocalRotation = Quat.Euler(0, 0, 30);
        SceneNode child = world.Node("child", parent);
        child.LocalPosition = new Vector3(2, 0, 0);
        child.LocalRotation = Quat.Euler(0, 0, 60);
        SceneNode tip = world.Node("tip", child);
        tip.LocalPosition = new Vector3(1, 0, 0);

        Assert.Equal(90f, child.EulerAngles.Z, 0.01f);
        AssertClose(new Vector3(1 + (2 * MathF.Cos(MathF.PI / 6)), 2 * MathF.Sin(MathF.PI / 6), 0), child.Position);
        AssertClose(child.Position + Vector3.UnitY, tip.Position);
        AssertClose(Vector3.UnitY, tip.Right);

        child.RotateZ(90);
        Assert.Equal(180f, child.EulerAngles.Z, 0.01f);
        AssertClose(child.Position - Vector3.UnitX, tip.Position);
    }

    [Fact]
    public void World_scale_is_the_product_of_the_scales_up_the_chain()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root");
        root.LocalScale = new Vector3(2, 3, 1);
        SceneNode child = world.Node("child", root);
        child.LocalScale = new Vector3(0.5f, 2, 1);
        SceneNode leaf = world.Node("leaf", child);
        leaf.LocalScale = new Vector3(-1, 1, 1);

        AssertClose(new Vector3(1, 6, 1), child.WorldScale);
        AssertClose(new Vector3(-1, 6, 1), leaf.WorldScale);
        root.LocalScale = Vector3.One;
        AssertClose(new Vector3(-0.5f, 2, 1), leaf.WorldScale);
    }

    [Fact]
    public void TransformPoint_and_InverseTransformPoint_round_trip()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root");
        root.LocalPosition = new Vector3(3, -2, 1);
        root.LocalRotation = Quat.Euler(0, 0, 37);
        root.LocalScale = new Vector3(1.5f, 1.5f, 1);
        SceneNode child = world.Node("child", root);
        child.LocalPosition = new Vector3(-1, 4, 0);
        child.LocalRotation = Quat.Euler(0, 0, -120);
        child.LocalScale = new Vector3(0.5f, 2, 1);

        Vector3[] points = [Vector3.Zero, new(1, 0, 0), new(-3.5f, 7.25f, 2), new(100, -40, 0)];
        foreach (Vector3 point in points)
        {
            Vector3 world1 = child.TransformPoint(point);
            AssertClose(point, child.InverseTransformPoint(world1));
            AssertClose(world1, root.TransformPoint(child.LocalPosition + Vector3.Transform(point * child.LocalScale, child.LocalRotation)));
        }

        AssertClose(child.Position, child.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void Moving_an_ancestor_moves_descendants_already_read()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root");
        SceneNode child = world.Node("child", root);
        SceneNode leaf = world.Node("leaf", child);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), leaf.Position);
        long version = world.TransformVersion;

        root.LocalPosition = new Vector3(0, 10, 0);
        AssertClose(new Vector3(1, 10, 0), leaf.Position);
        root.LocalRotation = Quat.Euler(0, 0, 90);
        AssertClose(new Vector3(0, 11, 0), leaf.Position);
        SceneNode other = world.Node("other");
        other.LocalPosition = new Vector3(-5, 0, 0);
        child.SetParent(other, keepWorld: false);
        AssertClose(new Vector3(-4, 0, 0), leaf.Position);
        Assert.True(world.TransformVersion > version);
    }

    [Fact]
    public void Setting_a_node_to_the_transform_it_holds_dirties_nothing_and_any_other_value_does()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root");
        root.LocalPosition = new Vector3(1, 2, 3);
        root.LocalRotation = Quat.Euler(0, 0, 30);
        root.LocalScale = new Vector3(2, 2, 1);
        Vector3 seen = world.Node("leaf", root).Position;
        long version = world.TransformVersion;

        root.LocalPosition = new Vector3(1, 2, 3);
        root.LocalRotation = root.LocalRotation;
        root.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(version, world.TransformVersion);

        root.LocalPosition = new Vector3(0, 2, 3);
        Assert.True(world.TransformVersion > version);
        Assert.NotEqual(seen, Expect.NotNull(root.FindChild("leaf")).Position);

        // Only the very same value is skipped: minus zero is kept as set.
        version = world.TransformVersion;
        root.LocalPosition = new Vector3(-0f, 2, 3);
        Assert.True(world.TransformVersion > version);
        Assert.True(float.IsNegative(root.LocalPosition.X));
    }

    [Fact]
    public void SetParent_refuses_a_descendant_and_moves_the_node_into_the_parents_active_state()
    {
        World world = TestWorld.Create();
        world.ExpectErrors("under its own descendant");
        SceneNode root = world.Node("root");
        SceneNode child = world.Node("child", root).With<Recorder>();
        SceneNode hidden = world.Node("hidden").Inactive();
        Recorder.Take(world);

        root.SetParent(child);
        Assert.True(root.Parent == null);
        Assert.True(world.Log.Contains("descendant", LogLevel.Error));

        child.SetParent(hidden);
        Assert.Equal(["child.Disable"], Recorder.Take(world));
        child.SetParent(root);
        Assert.Equal(["child.Enable"], Recorder.Take(world));
    }

    private static float SignedZ(Quaternion rotation)
    {
        float degrees = Quat.ToEuler(rotation).Z;
        return degrees > 180f ? degrees - 360f : degrees;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}
