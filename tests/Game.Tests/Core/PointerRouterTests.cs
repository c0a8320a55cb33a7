using System.Globalization;
using System.Numerics;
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

        IInputSystem router = scene.System.iInputSystem!;
        Assert.Same(cup, router.GetPointerEventListener(0));
        Assert.NotSame(cup, router.GetPointerEventListener(1));
        Assert.Equal(0, cup.draggingPointerId);
    }

    [Fact]
    public void Pointer_ids_beyond_the_slots_share_the_last_slot()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject button = scene.Probe("button", Vector3.Zero, Vector2.One);
        button.isStatic = true;
        IInputSystem router = scene.System.iInputSystem!;

        world.Touch(12).AtWorld(Vector2.Zero);

        Assert.Same(router.pointerEvents[9], router.GetPointerEvent(12));
        Assert.NotNull(router.pointerEvents[9]);
        Assert.Same(button, router.GetPointerEventListener(12));
        Assert.Equal(12, router.GetPointerEventData(12)!.PointerId);
        Assert.Null(router.GetPointerEventData(9));
        Assert.Same(router.pointerEvents[0], router.GetPointerEvent(-3));
    }

    [Fact]
    public void Held_pointers_count_as_touches_until_they_are_released()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        scene.Probe("button", Vector3.Zero, Vector2.One).isStatic = true;
        IInputSystem router = scene.System.iInputSystem!;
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
