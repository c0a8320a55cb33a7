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
/// The pony and the palette in the playroom by a child's finger: a long press that
/// makes the pony hop where it stands, and a character pulled into the bed and onto the floor.
/// </summary>
[Collection(BrowserCollectionE.Name)]
public sealed class PonyAndPaletteBrowserTests(SharedChromium chromium)
{
    private const int Width = 1440;
    private const int Height = 640;

    [BrowserFact]
    public async Task The_pony_held_for_a_moment_hops_where_it_stands()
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
            await browser.TouchAsync("touchStart", (1, finger.X, finger.Y));
            await Eventually.Until(() => host.Frames.InvokeAsync(world => Pony(world).IsSelected), "the pony to be pressed");
            await SceneTouches.FramesAsync(host, (int)(FourLeggedBehaviour.HoldSeconds * 60f) + 50);
            await browser.TouchAsync("touchEnd");
            await Eventually.Until(() => host.Frames.InvokeAsync(world => Pony(world) is { IsSelected: false, moveCoroutine: null }), "the pony to come to rest");
            (Vector3 after, float hop, float lift) = await host.Frames.InvokeAsync(world => Expect.NotNull(world.FindFirst<HopWatch>()) is var w ? (Pony(world).Position, w.Hop, w.Lift) : default);
            if (Vector3.Distance(before, after) > 0.05f || hop < 0.3f || lift > 0.2f)
            {
                misses.Add($"hold {hold}: from {before} to {after}; its body rose {hop:0.00} while it stood {lift:0.00} above its place");
            }
        }

        Assert.True(misses.Count == 0, $"the pony held for a moment:\n{string.Join("\n", misses)}");
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-pony-after-holds.png");

    }

    [BrowserFact]
    public async Task A_character_pulled_from_the_palette_lies_in_the_bed_and_stands_on_the_floor_in_reach()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", Width, Height);
        await PaletteTouches.ShowAsync(host, browser);
        string guid = await PaletteTouches.FirstCharacterAsync(host);

        await PaletteBrowserTests.PullSixAsync(host, browser, guid, "a character pulled into the bed", static world => world.FindAll<IEBed>().Single().Node, _ =>
            PaletteTouches.Placed(guid) is { parent: IEBed, CurrentStateName: CharacterState.SLEEP } ? null : PlayroomDrops.HolderOf(Expect.NotNull(PaletteTouches.Placed(guid))));
        await PaletteBrowserTests.PullSixAsync(host, browser, guid, "a character pulled onto the floor", static world => world.FindAll<IEMainGround>().Single().Node, world =>
        {
            CharacterBehaviour placed = Expect.NotNull(PaletteTouches.Placed(guid));
            // Let go over the bed's picture at the back of the floor, it is put to bed.
            return (placed is { CurrentStateName: CharacterState.STAND, parent: null } || placed.parent is IEBed) && InReach(world, placed) is null ? null : $"{PlayroomDrops.HolderOf(placed)}, {placed.CurrentStateName}, {InReach(world, placed)}";
        });
    }

    private static FourLeggedBehaviour Pony(World world) => PlayroomDrops.Placed<FourLeggedBehaviour>(PlayroomDrops.PonyGuid);

    /// <summary>What keeps the character out of a finger's reach: its box past the room's sides or the view's bottom and top edges; none when it is in reach.</summary>
    private static string? InReach(World world, CharacterBehaviour character)
    {
        IEMainGround ground = world.FindAll<IEMainGround>().Single();
        return character.Left < ground.leftLimit - 0.01f || character.Right > ground.rightLimit + 0.01f || character.Bottom < ground.bottomLimit - 0.01f || character.Top > ground.topLimit + 0.01f
            ? $"its box {character.Left:0.00}..{character.Right:0.00} x {character.Bottom:0.00}..{character.Top:0.00} leaves the room's {ground.leftLimit:0.00}..{ground.rightLimit:0.00} x {ground.bottomLimit:0.00}..{ground.topLimit:0.00}"
            : null;
    }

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
