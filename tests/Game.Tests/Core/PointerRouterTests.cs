using System.Globalization;
using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

public class PointerRouterTests
{
    [Theory]
    [InlineData(12, "3.1464264,0", true)]
    [InlineData(12, "1,3", false)]
    [InlineData(12, "2,0;0,2", true)]
    [InlineData(12, "3,0;-3,0", false)]
    [InlineData(14, "", true)]
    [InlineData(15, "", false)]
    public void A_tap_is_a_release_within_a_quarter_second_whose_summed_squared_moves_stay_below_ten(int framesHeld, string moves, bool tapped)
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject button = scene.Probe("button", Vector3.Zero, new Vector2(2f, 2f));
        button.isStatic = true;
        button.taps = true;
        Vector2[] steps = [.. moves.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(ParsePixels)];

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(Vector2.Zero);
        foreach (Vector2 step in steps)
        {
            finger.MoveTo(finger.Position + step);
        }

        finger.Hold(framesHeld - steps.Length - 1).Release();

        Assert.Equal(tapped, scene.Journal.Contains("button.tap"));
    }

    [Fact]
    public void The_tap_follows_the_owners_release_at_the_press_point_and_ends_with_the_first_taker()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject owner = scene.Probe("owner", new Vector3(-0.5f, 0f, 0f), Vector2.One);
        ProbeObject under = scene.Probe("under", new Vector3(-0.5f, 0f, 5f), Vector2.One);
        ProbeObject deep = scene.Probe("deep", new Vector3(-0.5f, 0f, 9f), Vector2.One);
        ProbeObject neighbour = scene.Probe("neighbour", new Vector3(0.505f, 0f, 0f), Vector2.One);
        foreach (ProbeObject probe in new[] { owner, under, deep, neighbour })
        {
            probe.isStatic = true;
            probe.taps = probe != owner;
        }

        // Pressed a pixel left of the owner's edge, let go two pixels later over the neighbour.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(-0.01f, 0f));
        finger.MoveTo(finger.Position + new Vector2(2f, 0f)).Release();

        Assert.True(neighbour.IsOverlapPoint(scene.Camera.ScreenToWorld(finger.Position)));
        Assert.Equal(["owner.up", "owner.tap", "under.tap"], scene.Journal);
    }

    [Fact]
    public void Every_object_under_the_finger_is_offered_the_tap_however_many_are_stacked()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject[] pile = [.. Enumerable.Range(0, 12).Select(i => scene.Probe("plate " + i.ToString(CultureInfo.InvariantCulture), new Vector3(0f, 0f, i), Vector2.One))];
        foreach (ProbeObject plate in pile)
        {
            plate.isStatic = true;
        }

        pile[^1].taps = true;
        world.Touch(0).AtWorld(Vector2.Zero).Release();

        Assert.Equal("plate 11.tap", scene.Journal[^1]);
        Assert.Equal(12, scene.Journal.Count(static e => e.EndsWith(".tap", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_finger_on_a_held_object_is_passed_on()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, new Vector2(2f, 2f));
        world.Touch(0).AtWorld(Vector2.Zero);

        world.Touch(1).AtWorld(new Vector2(0.2f, -0.2f));

        IInputSystem router = Expect.NotNull(scene.System.iInputSystem);
        Assert.Same(cup, router.GetPointerEventListener(0));
        Assert.NotSame(cup, router.GetPointerEventListener(1));
        Assert.Equal(0, cup.draggingPointerId);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_finger_beyond_the_ten_slots_is_ignored_entirely(int pointerId)
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, new Vector2(2f, 2f));
        cup.taps = true;
        IInputSystem router = Expect.NotNull(scene.System.iInputSystem);

        TouchExtensions.Finger finger = world.Touch(pointerId).AtWorld(Vector2.Zero);
        Assert.False(cup.IsSelected);
        Assert.Equal(0, router.noOFTouches());
        finger.MoveTo(finger.Position + new Vector2(40f, 0f), 3).Release();
        world.Touch(pointerId).AtWorld(Vector2.Zero).Release();

        Assert.Empty(scene.Journal);
        Assert.Equal(Vector3.Zero, cup.Position);
        Assert.All(router.pointerEvents, Assert.Null);
        Assert.Null(router.GetPointerEvent(pointerId));
        Assert.Equal(IEntity.EMPTY, Expect.NotNull(scene.System.scrollingListner).pointerId);
    }

    [Fact]
    public void A_tenth_and_an_eleventh_finger_leave_nothing_held_once_both_are_up()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject left = scene.Probe("left", new Vector3(-2f, 0f, 0f), Vector2.One);
        ProbeObject right = scene.Probe("right", new Vector3(2f, 0f, 0f), Vector2.One);
        IInputSystem router = Expect.NotNull(scene.System.iInputSystem);

        TouchExtensions.Finger ninth = world.Touch(9).AtWorld(new Vector2(-2f, 0f));
        TouchExtensions.Finger tenth = world.Touch(10).AtWorld(new Vector2(2f, 0f));
        Assert.Same(left, router.GetPointerEventListener(9));
        Assert.False(right.IsSelected);

        ninth.Release();
        tenth.Release();

        Assert.False(left.IsSelected);
        Assert.False(right.IsSelected);
        Assert.Contains("left.up", scene.Journal);
        Assert.DoesNotContain(scene.Journal, static e => e.StartsWith("right", StringComparison.Ordinal));
    }

    [Fact]
    public void Press_drag_release_and_tap_each_ask_the_routers_own_listener_walk()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, new Vector2(4f, 4f));
        cup.taps = true;
        var router = new ListenerlessRouter(scene.System);
        scene.System.iInputSystem = router;

        // A drag: no listener takes the press, so every event walks the listeners again.
        world.Touch(0).AtWorld(Vector2.Zero).MoveToWorld(new Vector2(0.5f, 0f)).MoveToWorld(new Vector2(1f, 0f)).Hold(20).Release();
        Assert.Equal([0f, 0.5f, 1f, 1f], router.Asked.Select(static p => MathF.Round(p.X, 3)));

        // A tap: asked at the press, at the release and for the tap at the press point.
        router.Asked.Clear();
        world.Touch(0).AtWorld(new Vector2(0.25f, 0f)).Release();
        Assert.Equal([0.25f, 0.25f, 0.25f], router.Asked.Select(static p => MathF.Round(p.X, 3)));

        Assert.Empty(scene.Journal);
        Assert.False(cup.IsSelected);
    }

    /// <summary>A router that offers nothing to anyone, noting each point it was asked about.</summary>
    private sealed class ListenerlessRouter(InteractiveSystem system) : IInputSystem(system)
    {
        public List<Vector2> Asked { get; } = [];

        public override IEnumerable<IObject> OverlappingListeners(Vector2 point)
        {
            Asked.Add(point);
            return [];
        }
    }

    [Fact]
    public void Held_pointers_count_as_touches_until_they_are_released()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        scene.Probe("button", Vector3.Zero, Vector2.One).isStatic = true;
        IInputSystem router = Expect.NotNull(scene.System.iInputSystem);
        Assert.Equal(0, router.noOFTouches());

        TouchExtensions.Finger first = world.Touch(0).AtWorld(Vector2.Zero);
        TouchExtensions.Finger second = world.Touch(1).AtWorld(new Vector2(3f, 3f));
        Assert.Equal(2, router.noOFTouches());

        first.Release();
        second.MoveTo(second.Position + new Vector2(20f, 0f));
        Assert.Equal(1, router.noOFTouches());

        second.Release();
        Assert.Equal(0, router.noOFTouches());
    }

    private static Vector2 ParsePixels(string pair)
    {
        string[] parts = pair.Split(',');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
