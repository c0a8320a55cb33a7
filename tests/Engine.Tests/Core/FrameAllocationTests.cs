/*
 * Checks that stepping a world allocates nothing once it has warmed up, and that
 * Allocations.AssertNone tells steady allocation from a single one. The first two tests measure a
 * busy scene and two worlds stepped in turn; the last two hand the helper delegates with known
 * allocations. The private components and endless routines supply work for the measured frames.
 */
using System.Collections;
using System.Numerics;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Core;

public sealed class FrameAllocationTests
{
    [Fact]
    public void A_steady_frame_of_updates_routines_delayed_calls_and_queries_allocates_nothing()
    {
        using World world = TestWorld.Create();
        SceneNode root = world.Node("root");
        for (int i = 0; i < 50; i++)
        {
            SceneNode node = world.Node("item", root).With<Mover>().With<BoxCollider>();
            node.LocalPosition = new Vector3(i, 0f, 0f);
            Mover mover = Expect.NotNull(node.GetComponent<Mover>());
            // Even items resume every frame and odd ones stay in a long wait, so 25 routines of
            // each kind are running.
            mover.StartRoutine(i % 2 == 0 ? EveryFrame() : WaitLong());
            mover.InvokeRepeating(mover.Tick, 0f, 0f);
        }

        // Made outside the measured delegate, since an array created inside it would count as an
        // allocation.
        var results = new Collider[8];
        Allocations.AssertNone(() =>
        {
            world.Step();
            world.Physics.OverlapBox(new Vector2(10f, 0f), new Vector2(3f, 3f), 0f, default, results);
        });

        // Shows that updates really ran, as a world that did nothing would allocate nothing
        // either.
        Assert.True(Expect.NotNull(root.GetChild(0).GetComponent<Mover>()).Frames > 100);
    }

    [Fact]
    public void Two_worlds_stepped_in_turn_allocate_nothing_and_each_is_current_only_inside_its_frame()
    {
        using World first = TestWorld.Create();
        using World second = TestWorld.Create();
        CurrentProbe probe = Expect.NotNull(first.Node("probe").With<CurrentProbe>().GetComponent<CurrentProbe>());

        Allocations.AssertNone(() =>
        {
            first.Step();
            second.Step();
        });

        Assert.Same(first, probe.Seen);
        Assert.Same(second, World.Current);
        // Disposing an Enter scope brings back the world that was current before it, so nesting
        // goes first, second, first, and then second again.
        using (first.Enter())
        {
            Assert.Same(first, World.Current);
            using (second.Enter())
            {
                Assert.Same(second, World.Current);
            }

            Assert.Same(first, World.Current);
        }

        Assert.Same(second, World.Current);
    }

    [Fact]
    public void The_assertion_fails_a_frame_that_allocates_every_time()
    {
        var kept = new List<object>();

        UnexpectedAllocationException failure = Assert.Throws<UnexpectedAllocationException>(
            () => Allocations.AssertNone(() => kept.Add(new object()), frames: 10, warmUp: 0));

        Assert.Contains("10 frames allocated", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_allocation_made_once_after_the_warm_up_does_not_fail_the_assertion()
    {
        int calls = 0;
        object? once = null;

        // With two warm-up calls, the fifth call is the third measured frame, so the single
        // allocation falls inside the measured stretch.
        Allocations.AssertNone(() => once = ++calls == 5 ? new object() : once, frames: 10, warmUp: 2);

        Assert.NotNull(once);
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator WaitLong()
    {
        while (true)
        {
            yield return Wait.Seconds(1_000_000f);
        }
    }

    private sealed class CurrentProbe : Component
    {
        public World? Seen { get; private set; }

        protected internal override void OnUpdate() => Seen = World.Current;
    }

    private sealed class Mover : Component
    {
        public int Frames { get; private set; }

        public void Tick()
        {
        }

        protected internal override void OnUpdate()
        {
            Frames++;
            // Odd frames move down by 0.01 and even frames back up, so the node and its collider
            // move every frame without drifting away from their row.
            Node.LocalPosition += new Vector3(0f, (Frames % 2 == 0) ? 0.01f : -0.01f, 0f);
        }

        protected internal override void OnLateUpdate() => Frames += 0;
    }
}
