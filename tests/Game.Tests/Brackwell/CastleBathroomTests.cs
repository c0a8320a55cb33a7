/*
 * Checks how the castle's shower draws and carries its hose, how the broom changes while held, and
 * that a dumped tissue does not return. Each test creates a world and a furniture scene, adds the
 * piece, acts on it by position, finger or direct call, and steps the world before reading most
 * results. The hose tests share Shower, which lays out the control points, and Line, which reads
 * back the points drawn. Control points 0 to 3 hang on the room and later ones on the shower; the
 * tests rely on that split when they skip four.
 */
using System.Numerics;
using BrackwellCastle;
using BrackwellCastle.Object;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>The castle's shower with its hose, the broom, and the tissues.</summary>
public sealed class CastleBathroomTests
{
    /// <summary>
    /// A shower 1 × 2 at (2, 0) whose hose runs from the wall on the left down to it; the tail's
    /// three points ride on the shower, below its handle.
    /// </summary>
    internal static IOShower_Brackwell Shower(FurnitureScene scene, int count = 7, float amount = 10f, bool coincident = false)
    {
        // The source node serves only to make the template. It is switched off before it gets its
        // renderer and destroyed right after, so no stray hose is left in the world.
        SceneNode source = scene.World.CreateNode("Hose");
        source.SetActive(false);
        source.AddComponent<LineRenderer>();
        Template line = Template.FromNode(source);
        scene.World.DestroyImmediate(source);
        // The coincident layout repeats the first point. A curve that divides by the distance
        // between neighbours would get NaN from that zero length.
        Vector2[] wall = coincident
            ? [new(-6f, 3f), new(-6f, 3f), new(-4f, 0f), new(-3f, -1f)]
            : [new(-6f, 3f), new(-5f, 2f), new(-4f, 0f), new(-3f, -1f)];
        return scene.Add<IOShower_Brackwell>("Shower", new Vector3(2f, 0f, 10f), new Vector2(1f, 2f), configure: s =>
        {
            s.linePrefab = line;
            s.amountOfPoints = amount;
            for (int i = 0; i < count; i++)
            {
                // Wall points stay put when the shower moves, while the others are its children
                // and move with it.
                SceneNode control = i < wall.Length ? scene.Root.Child("Hose " + i) : s.Node.Child("Hose " + i);
                // With seven points the tail is at y -1.5, -1.1 and -0.7; with five only the first
                // of these exists.
                control.Position = i < wall.Length ? new Vector3(wall[i], 0f) : new Vector3(2f, -1.5f + (0.4f * (i - wall.Length)), 10f);
                s.points.Add(control);
            }
        });
    }

    private static Vector3[] Line(IOShower_Brackwell shower)
    {
        var points = new Vector3[Expect.NotNull(shower.lineObject).PositionCount];
        shower.lineObject.GetPositions(points);
        return points;
    }

    /// <summary>
    /// The tail is expected one unit beyond the shower on the side away from x 0: shower x -3 gives
    /// tail x -4, and 3 gives 4.
    /// </summary>
    [Theory]
    [InlineData(-3f, -4f)]
    [InlineData(3f, 4f)]
    public void The_hose_is_four_curved_segments_whose_tail_keeps_to_the_showers_side_away_from_the_middle(float showerX, float tailX)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOShower_Brackwell shower = Shower(scene);
        Vector3[] drawn = Line(shower);
        // Seven control points give four segments of about ten points each, and the range allows
        // for a few more or fewer.
        Assert.InRange(drawn.Length, 38, 44);
        Assert.All(drawn, static p => Assert.Equal(IOShower_Brackwell.HoseZ, p.Z));
        // The line starts at the second control point, (-5, 2), and not at the first, (-6, 3). At
        // the other end it is likewise compared with points[5], the last but one.
        Assert.True(Vector2.Distance(new Vector2(-5f, 2f), new Vector2(drawn[0].X, drawn[0].Y)) < 1e-4f);

        shower.Position = new Vector3(showerX, 1f, 10f);
        world.Step();
        Assert.All(shower.points.Skip(4), c => Assert.Equal(tailX, c.Position.X, 4));
        Vector3[] moved = Line(shower);
        Assert.Equal(drawn.Length, moved.Length);
        Vector3 end = moved[^1];
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(tailX, shower.points[5].Position.Y)) < 0.3f, $"the hose ends at {end}");
    }

    /// <summary>
    /// The rows are a hose with too few points, which is logged and gets no line, then a negative
    /// number of points per segment, then a repeated wall point. The last two must still draw.
    /// </summary>
    [Theory]
    [InlineData(5, 10f, false, true)]
    [InlineData(7, -3f, false, false)]
    [InlineData(7, 10f, true, false)]
    public void A_hose_short_of_points_is_not_drawn_and_a_bad_count_or_coincident_points_never_hang_or_break_it(int count, float amount, bool coincident, bool logged)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOShower_Brackwell shower = Shower(scene, count, amount, coincident);
        shower.Position = new Vector3(-2f, 0f, 10f);
        world.Step();

        Assert.Equal(logged, world.Log.Lines.Any(static l => l.Message.Contains("hose points", StringComparison.Ordinal)));
        if (logged)
        {
            Assert.Null(shower.lineObject);
            return;
        }

        Vector3[] drawn = Line(shower);
        Assert.NotEmpty(drawn);
        Assert.All(drawn, static p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        if (amount < 1f)
        {
            // A negative amount still leaves one point for each of the four segments.
            Assert.Equal(4, drawn.Length);
        }
        else
        {
            // The repeated point costs about one segment of ten points, against 38 to 44 when all
            // points differ.
            Assert.InRange(drawn.Length, 28, 33);
        }
    }

    [Fact]
    public void A_held_shower_turns_a_quarter_and_stands_straight_again_when_let_go_with_its_hose_tail_as_it_was()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOShower_Brackwell shower = Shower(scene);
        // Heights are taken relative to the shower because the drag moves it. X is left out, since
        // the tail also shifts sideways to keep to the outer side.
        float[] rises = [.. shower.points.Skip(4).Select(c => c.Position.Y - shower.Position.Y)];
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(2f, 0f)).Hold(2);
        // 270 degrees is a quarter turn clockwise, that is -90 expressed between 0 and 360.
        Assert.Equal(270f, Quat.ToEuler(shower.Node.Rotation).Z, 3);
        finger.MoveToWorld(new Vector2(3f, 1f), frames: 20).Release();
        Assert.Equal(Quaternion.Identity, shower.Node.Rotation);
        // The rotation is checked straight after the release, the tail only after one more frame.
        world.Step();
        Assert.Equal(rises, shower.points.Skip(4).Select(c => c.Position.Y - shower.Position.Y), new FloatTolerance(1e-4f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_broom_sweeps_while_held(bool animated)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOBroom_Brackwell broom = scene.Add<IOBroom_Brackwell>("Broom", new Vector3(0f, 0f, 10f), new Vector2(1f, 3f), configure: b =>
        {
            b.States = [b.Node.Child("Still"), b.Node.Child("Sweeping")];
            b.States[1].SetActive(false);
            // With an animator the sweep must show as an animator state and the second picture
            // stays off; without one, the second picture is switched on instead.
            if (animated)
            {
                var controller = new AnimatorController();
                AnimatorLayer layer = controller.AddLayer("Base");
                layer.AddState(IOBroom_Brackwell.StillState, 1f);
                layer.AddState(IOBroom_Brackwell.SweepState, 1f);
                b.animator = b.Node.AddComponent<Animator>();
                b.animator.Controller = controller;
            }
        });

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(0f, 0f)).Hold(2);
        // The null check makes a broom without an animator give false, which matches the row where
        // animated is false.
        Assert.Equal(animated, broom.animator != null && broom.animator.IsInState(IOBroom_Brackwell.SweepState));
        Assert.Equal(!animated, broom.States[1].ActiveSelf);
        finger.Release();
        world.Step();
        Assert.Equal(animated, broom.animator != null && broom.animator.IsInState(IOBroom_Brackwell.StillState));
        Assert.True(broom.States[0].ActiveSelf);
        Assert.False(broom.States[1].ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tissue_thrown_away_is_gone_for_good(bool world2)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOSimple tissue = world2
            ? scene.Add<IOTissue_Brackwell>("Tissue", new Vector3(0f, 0f, 10f), new Vector2(0.5f, 0.5f))
            : scene.Add<IOTissue>("Tissue", new Vector3(0f, 0f, 10f), new Vector2(0.5f, 0.5f));
        Assert.Equal(global::Core.ID.TISSUE, tissue.id);
        Assert.True(tissue.OnDump());
        // Six seconds of frames give a piece that comes back after a delay the time to reappear
        // before the search.
        world.Step(KitchenFramesFor(6f));
        Assert.DoesNotContain(world.FindAll<IOSimple>(), static o => o.Name == "Tissue");
    }

    /// <summary>
    /// Treats numbers within the tolerance as equal, for example 1 and 1.00005 at 1e-4. The hash is
    /// constant because equal values must share one, and no rounding could guarantee that for every
    /// close pair.
    /// </summary>
    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }

    private static int KitchenFramesFor(float seconds) => Kitchen.KitchenKit.Frames(seconds);
}
