using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.FourLegged;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The playroom's pony by a child's finger: a long press makes it hop where it stands, and a character let
/// go over its saddle rides it.
/// </summary>
[Collection(BrowserCollectionC.Name)]
public sealed class PonyBrowserTests(SharedChromium chromium)
{
    private const int Width = 1440;
    private const int Height = 640;

    [BrowserFact]
    public async Task The_pony_held_for_a_moment_hops_where_it_stands_and_a_character_let_go_over_its_saddle_rides_it()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", Width, Height);
        await host.Frames.InvokeAsync(world =>
        {
            // Let go where it stands, the floor gives it the depth of its place.
            PlayroomDrops.BringIn<FourLeggedBehaviour>(PlayroomDrops.PonyGuid, new Vector3(-1.5f, -3.8f, 12f)).OnReleased();
            SceneNode watch = world.CreateNode("Hop watch");
            watch.AddComponent<HopWatch>();
            return 0;
        });
        await SceneTouches.FramesAsync(host, 60);

        // Held still for longer than the trick's moment, and let go: it hopped, and stands where it stood.
        var misses = new List<string>();
        for (int hold = 1; hold <= ChildDrop.All.Count; hold++)
        {
            (Vector3 before, Vector2 press) = await host.Frames.InvokeAsync(world =>
            {
                FourLeggedBehaviour pony = Pony(world);
                Bounds drawn = SceneTouches.Drawn(pony.Node);
                Expect.NotNull(world.FindFirst<HopWatch>()).Reset(pony);
                return (pony.Position, new Vector2((drawn.Min.X + drawn.Max.X) / 2f, (drawn.Min.Y + drawn.Max.Y) / 2f));
            });
            Vector2 finger = await SceneTouches.PagePointAsync(host, _ => new Vector3(press, 0f));
            await SceneTouches.PressAsync(host, browser, finger);
            await host.StepUntilAsync(world => Pony(world).IsSelected, "the pony to be pressed");
            await SceneTouches.FramesAsync(host, (int)(FourLeggedBehaviour.HoldSeconds * 60f) + 50);
            await SceneTouches.LiftAsync(host, browser);
            await Eventually.Until(() => host.Frames.InvokeAsync(world => Pony(world) is { IsSelected: false, moveCoroutine: null }), "the pony to come to rest");
            (Vector3 after, float hop, float lift) = await host.Frames.InvokeAsync(world => Expect.NotNull(world.FindFirst<HopWatch>()) is var w ? (Pony(world).Position, w.Hop, w.Lift) : default);
            if (Vector3.Distance(before, after) > 0.05f || hop < 0.3f || lift > 0.2f)
            {
                misses.Add($"hold {hold}: from {before} to {after}; its body rose {hop:0.00} while it stood {lift:0.00} above its place");
            }
        }

        Assert.True(misses.Count == 0, $"the pony held for a moment:\n{string.Join("\n", misses)}");
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-pony-after-holds.png");

        // A character let go over the saddle as a child does sits on it and rides; set on the floor again in code for the next drop.
        Vector3 floor = new(-5f, -3.8f, 12f);
        await host.Frames.InvokeAsync(_ => PlayroomDrops.BringIn<CharacterBehaviour>(PlayroomDrops.RiderGuid, floor).OnReleased());
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => Rider() is { moveCoroutine: null }), "the rider to stand in the room");
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static _ => Rider(), static world => Saddle(world), drop);
            (bool rides, string? state, string on) = await host.Frames.InvokeAsync(static _ => (Rider().parent is FourLeggedBackSeat, Rider().CurrentStateName, PlayroomDrops.HolderOf(Rider())));
            if (!rides || state != CharacterState.SIT)
            {
                misses.Add($"{drop}: {on}, {state}");
            }

            if (drop == ChildDrop.All[0])
            {
                await BrowserArtifacts.ShootAsync(host, browser, "playroom-pony-rider.png");
            }

            await host.Frames.InvokeAsync(_ =>
            {
                CharacterBehaviour rider = Rider();
                rider.SetParent(null);
                rider.Position = floor;
                rider.OnReleased();
                return 0;
            });
            await Eventually.Until(() => host.Frames.InvokeAsync(static _ => Rider() is { moveCoroutine: null }), "the rider to stand in the room again");
        }

        Assert.True(misses.Count == 0, $"the character let go over the saddle does not ride:\n{string.Join("\n", misses)}");
    }

    private static CharacterBehaviour Rider() => PlayroomDrops.Placed<CharacterBehaviour>(PlayroomDrops.RiderGuid);

    private static SceneNode Saddle(World world) => Expect.NotNull(Pony(world).Node.FindChild("Rig/Body/Saddle"));

    private static FourLeggedBehaviour Pony(World world) => PlayroomDrops.Placed<FourLeggedBehaviour>(PlayroomDrops.PonyGuid);

    /// <summary>While the pony is held: how high its body rose above its rig's rest, and how far the pony itself stood above its place.</summary>
    private sealed class HopWatch : Component
    {
        private FourLeggedBehaviour? pony;
        private float restY;
        private float restBody;
        private int tricked;

        public float Hop { get; private set; }

        public float Lift { get; private set; }

        public void Reset(FourLeggedBehaviour watched)
        {
            pony = watched;
            restY = watched.Position.Y;
            restBody = Body(watched) - watched.Position.Y;
            Hop = 0f;
            Lift = 0f;
            tricked = 0;
        }

        protected override void OnLateUpdate()
        {
            if (pony == null || !pony.IsSelected)
            {
                return;
            }

            // Once the trick plays, the pony stands where it stood; before, the press lifts it as any pick-up does.
            tricked = pony.time > FourLeggedBehaviour.HoldSeconds ? tricked + 1 : 0;
            if (tricked > 3)
            {
                Lift = MathF.Max(Lift, pony.Position.Y - restY);
                Hop = MathF.Max(Hop, Body(pony) - pony.Position.Y - restBody);
            }
        }

        private static float Body(FourLeggedBehaviour pony) => Expect.NotNull(pony.Node.FindChild("Rig/Body")).Position.Y;
    }
}
