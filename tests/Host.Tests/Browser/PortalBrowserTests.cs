/*
 * Sends a kid through the teleporters of the game's rooms in a real browser and checks that it
 * arrives. One test fills the playroom with seated, riding and held characters, lets the kid go in
 * code and follows it to one known room; the other goes from room to room by finger and gathers
 * what went wrong, so one failure does not hide the rest. The list of islands is trimmed first,
 * since it decides where a teleport can lead. Watch components, kept across scene changes, note
 * what happens on single frames that polling from the test could miss.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.FourLegged;
using Core.Systems;
using Core.Systems.Palette;
using Core.Systems.TelePort;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The playroom with a baby, a pony and its rider, and a kitten in a hand, and a kid in a hat sent through the teleporter to another island.</summary>
[Collection(BrowserCollectionL.Name)]
public sealed class PortalBrowserTests(SharedChromium chromium)
{
    /// <summary>
    /// The guid a character is brought in with is also the key it is looked up by, which is how the
    /// kid is found again in the next scene.
    /// </summary>
    private const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";
    private const string RiderGuid = "89c8e3f7be99f319befd25269e0a5b91";
    private const string BabyGuid = "b4b1e0a7c3d94f21a6e85d0c7f3b2a91";
    private const string PonyGuid = "a9c4e2f0b7d14c3a8e5f6a7b8c9d0e11";
    private const string KittenGuid = "c1d2e3f4a5b64c7d8e9f0a1b2c3d4e51";
    private const int Width = 1440;
    private const int Height = 640;

    [BrowserFact]
    public async Task A_kid_in_a_hat_goes_through_the_playroom_teleporter_and_comes_out_beside_the_living_room_s()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", Width, Height);
        await host.Frames.InvokeAsync(world =>
        {
            Expect.NotNull(GameManager_2.GameSceneData).lastVisitIsland = nameof(IslandNames.PimburyTown);
            // The teleport picks an island other than these two, then one of its scenes at random: this run follows the living room.
            GameManager_2.GameSceneData.gamesss.RemoveAll(static i => i.islandName is not (IslandNames.OstrelTown or IslandNames.PimburyTown or IslandNames.CadrithTown));
            // Of the three islands kept, two are ruled out, which leaves CadrithTown with this one
            // scene. The wait for the living room further down depends on it.
            GameManager_2.GameSceneData.gamesss.Single(static i => i.islandName.ToString() == nameof(IslandNames.CadrithTown)).sceneName.RemoveAll(static e => e.sceneName != "LivingRoom");
            InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
            TelePorter teleporter = world.FindAll<TelePorter>().Single();
            Expect.NotNull(system.scrollingListner).ChangeCameraPosition(teleporter.Position);
            CharacterBehaviour kid = PlayroomDrops.BringIn<CharacterBehaviour>(KidGuid, new Vector3(7.6f, -3.3f, 10f));
            // Puts the hat on through the kid's own handler; the same hat is looked for on its
            // head after the journey.
            kid.OnHandleInteractee(world.FindAll<IObject>().Single(static o => o.Name == "Hat"));
            BabyCharacterBehaviour baby = PlayroomDrops.BringIn<BabyCharacterBehaviour>(BabyGuid, new Vector3(1f, -2.4f, 10f));
            IObject teddy = world.FindAll<IObject>().Single(static o => o.Name == "Teddy Bear");
            teddy.SetParent(null, null);
            teddy.Position = new Vector3(-3f, -4.5f, 6f);
            baby.SimulateInteractionWith(world.FindAll<IOChair>().Single());
            FourLeggedBehaviour pony = PlayroomDrops.BringIn<FourLeggedBehaviour>(PonyGuid, new Vector3(4.4f, -3.4f, 10f));
            CharacterBehaviour rider = PlayroomDrops.BringIn<CharacterBehaviour>(RiderGuid, new Vector3(4.4f, -1f, 10f));
            // The rider is seated through the pony's back seat part, so the pony has to be in the
            // room first.
            rider.SimulateInteractionWith(pony.parts.OfType<FourLeggedBackSeat>().Single());
            PetBehaviour kitten = PlayroomDrops.BringIn<PetBehaviour>(KittenGuid, new Vector3(9f, -3f, 10f));
            kid.parts.OfType<CharacterHand>().First(static h => h.isLeftHand).OnHandleInteractee(kitten);
        });
        // Waits for both signs, no call under way and the opening particles active, before the kid
        // is let go there.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<TelePorter>().Single() is { portalCall: false, openParticleEffect.Node.ActiveSelf: true }), "the teleporter to open");
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-teleporter-open.png");

        Assert.Equal("Teleporter", await host.Frames.InvokeAsync(world =>
        {
            SceneNode watch = world.CreateNode("Panel watch");
            // The teleport changes the scene, and the watch with its notes has to outlive that
            // change.
            world.KeepAcrossScenes(watch);
            watch.AddComponent<PanelCoverWatch>();
            CharacterBehaviour kid = PlayroomDrops.Placed<CharacterBehaviour>(KidGuid);
            TelePorter teleporter = world.FindAll<TelePorter>().Single();
            // Select, move and release within one call stand in for a whole drag. The parent is
            // read straight after, so the release itself must have handed the kid to the
            // teleporter.
            kid.OnSelected();
            // Position.Y minus Bottom is the height of the kid's origin above its feet, so the
            // feet end 0.2 above the teleporter's foot. With a foot at -4 and an origin 1.5 above
            // the feet, y becomes -2.3 and the feet stand at -3.8.
            kid.Position = new Vector3(teleporter.Position.X, teleporter.Bottom + (kid.Position.Y - kid.Bottom) + 0.2f, kid.Position.Z);
            kid.OnReleased();
            return kid.parent != null ? kid.parent.Name : null;
        }));
        // The loading panel that follows covers the teleporter's particles still flying: watched every frame.
        int[] overPanel = await Eventually.Until(
            () => host.Frames.InvokeAsync(static world => Expect.NotNull(world.FindFirst<PanelCoverWatch>()).Seen.ToArray()),
            static orders => orders.Length > 0,
            "the loading panel to show over the teleporter's particles");
        Assert.All(overPanel, static over => Assert.Equal(0, over));
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-teleporting.png");

        await SceneTouches.WaitForScene(host, browser, "LivingRoom");
        // Arrival is more than the scene being loaded: the kid must be active, back at full width
        // and no longer the teleporter's child.
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => PlayroomDrops.Placed<CharacterBehaviour>(KidGuid) is { LocalScale.X: 1f, parent: not TelePorter } kid && kid.Node.ActiveSelf), "the kid to come out of the portal");
        Assert.Equal("Hat", await host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(PlayroomDrops.Placed<CharacterBehaviour>(KidGuid).wearablesData).headWearHandler.current).Name));
        await BrowserArtifacts.ShootAsync(host, browser, "livingroom-arrived.png");
    }

    [BrowserFact]
    public async Task A_kid_let_go_over_the_teleporter_or_standing_in_its_arch_goes_through_with_a_sound_while_the_view_closes_on_the_arch()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        // Watching starts before the scene is entered, and the list of started sounds grows
        // through the whole test.
        PageSounds sounds = PageSounds.Watch(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", Width, Height);
        await host.Frames.InvokeAsync(world =>
        {
            // Rooms whose arch stands on the floor in view: the kid goes from one to the next.
            GameSceneDataScriptable registry = Expect.NotNull(GameManager_2.GameSceneData);
            registry.gamesss.RemoveAll(static i => i.islandName is not (IslandNames.OstrelTown or IslandNames.PimburyTown or IslandNames.CadrithTown));
            foreach (SceneNamesWithIsland island in registry.gamesss)
            {
                island.sceneName.RemoveAll(static e => e.sceneName is not ("Playroom" or "Kitchen" or "GrindlewickHouse" or "LivingRoom"));
            }

            SceneNode watch = world.CreateNode("Zoom watch");
            world.KeepAcrossScenes(watch);
            watch.AddComponent<ZoomWatch>();
            return PlayroomDrops.BringIn<CharacterBehaviour>(KidGuid, new Vector3(6f, -3.5f, 10f));
        });

        // A null Child marks the extra last round, in which the kid is carried to the arch's step
        // instead of being dropped as a child does.
        var drops = ChildDrop.All.Select(static d => (Child: (ChildDrop?)d, What: d.ToString())).Append((Child: null, What: "standing in the arch")).ToList();
        var misses = new List<string>();
        foreach ((ChildDrop? drop, string what) in drops)
        {
            // Read anew each round: a kid that went through starts from another room, one that
            // stayed starts from the same one.
            string from = await host.Frames.InvokeAsync(static world => world.Scenes.ActiveScene.Name);
            float archX = await host.Frames.InvokeAsync(static world => world.FindAll<TelePorter>().Single().Position.X);
            await SceneTouches.ViewAsync(host, archX);
            await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<TelePorter>().Single() is { portalCall: false, openParticleEffect.Node.ActiveSelf: true }), $"the teleporter of {from} to open");
            // The kid may still be moving or changing size from its last arrival or drop, and a
            // touch aimed at it then could miss.
            await Eventually.Until(() => host.Frames.InvokeAsync(static _ => PlayroomDrops.Placed<CharacterBehaviour>(KidGuid) is { IsSelected: false, moveCoroutine: null, localScaleCoroutine: null }), "the kid to stand still");
            // Sounds of earlier rounds stay in the list, so this count is the mark a new one has
            // to pass.
            int heard = sounds.Started.Count(n => n == "teleport");
            if (drop is { } child)
            {
                // Settling is turned off because the wait below takes either ending, a kid that
                // leaves or one that comes to rest.
                await SceneTouches.DropLikeChildAsync(host, browser, static _ => PlayroomDrops.Placed<CharacterBehaviour>(KidGuid), static world => world.FindAll<TelePorter>().Single().Node, child, settle: false);
            }
            else
            {
                // Its feet on the arch's step, a little below the arch's own foot.
                Vector2 feet = await host.Frames.InvokeAsync(static world => world.FindAll<TelePorter>().Single() is var arch ? new Vector2(arch.Position.X, arch.Bottom - 0.15f) : default);
                await SceneTouches.CarryAsync(host, browser, static _ => PlayroomDrops.Placed<CharacterBehaviour>(KidGuid), feet, settle: false);
            }

            // Three answers: true once the scene has changed or is loading, false once the kid
            // rests outside the teleporter, and null while neither holds, which keeps the wait
            // going. A kid still held by the teleporter before loading starts gives null.
            bool went = await Eventually.Until(
                () => host.Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name != from || Expect.NotNull(SceneBuilder.Instance).IsSceneLoading ? (bool?)true
                    : PlayroomDrops.Placed<CharacterBehaviour>(KidGuid) is { IsSelected: false, moveCoroutine: null, parent: not TelePorter } ? false : null),
                static went => went.HasValue,
                "the kid to go through or come to rest") == true;
            if (!went)
            {
                misses.Add($"{what} in {from}: the kid stays {await host.Frames.InvokeAsync(static _ => PlayroomDrops.HolderOf(PlayroomDrops.Placed<CharacterBehaviour>(KidGuid)))}");
                // Skips the waits for a new scene, which could not end while the kid is still in
                // the old one.
                continue;
            }

            // The name alone is not enough; loading must be over too before the new room's name is
            // read and used for the next waits.
            await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name != from && !Expect.NotNull(SceneBuilder.Instance).IsSceneLoading), $"the kid to leave {from}");
            string to = await host.Frames.InvokeAsync(static world => world.Scenes.ActiveScene.Name);
            await SceneTouches.WaitForScene(host, browser, to);
            await Eventually.Until(() => host.Frames.InvokeAsync(static _ => PlayroomDrops.Placed<CharacterBehaviour>(KidGuid) is { LocalScale.X: 1f, parent: not TelePorter } kid && kid.Node.ActiveSelf), $"the kid to come out in {to}");
            // With two teleport sounds heard before the drop, a third has to have started by now;
            // the same count means this journey was silent.
            if (sounds.Started.Count(n => n == "teleport") <= heard)
            {
                misses.Add($"{what} in {from}: no teleport sound among {string.Join(", ", sounds.Started)}");
            }
        }

        Assert.True(misses.Count == 0, $"a kid let go over the teleporter: {misses.Count} of {drops.Count} drops went wrong:\n{string.Join("\n", misses)}");
        (int zoomed, float farthest, string where) = await host.Frames.InvokeAsync(static world => Expect.NotNull(world.FindFirst<ZoomWatch>()) is var w ? (w.ZoomedFrames, w.Farthest, w.Where) : default);
        // Guards the next check: with no zoomed frame noted, Farthest would still be 0 and pass
        // without having measured anything.
        Assert.True(zoomed > 0, "The view never zoomed in on a teleporter.");
        Assert.True(farthest < 1f, $"Zoomed in, the view's middle stood {farthest:0.00} from the arch ({where}).");
        await BrowserArtifacts.ShootAsync(host, browser, "teleported-six-times.png");
    }

    /// <summary>Each frame the view is zoomed in on a teleporter, how far its middle stands from the arch's middle.</summary>
    private sealed class ZoomWatch : Component
    {
        public int ZoomedFrames { get; private set; }

        /// <summary>
        /// Grows only, over every room visited, so the single check at the end covers the worst
        /// frame of them all.
        /// </summary>
        public float Farthest { get; private set; }

        public string Where { get; private set; } = string.Empty;

        protected override void OnLateUpdate()
        {
            Camera? camera = Camera.GetMain(World);
            TelePorter? arch = World.FindFirst<TelePorter>();
            SceneBuilder? loader = SceneBuilder.Instance;
            // Counts a frame only with camera, arch and loader present, no scene loading, and the
            // view within 0.3 of its zoomed size. For a zoomed size of 2, a view of 2.3 counts and
            // one of 2.4 does not.
            if (camera == null || arch == null || camera.OrthographicSize > TelePorter.ZoomedSize + 0.3f || loader == null || loader.IsSceneLoading)
            {
                return;
            }

            ZoomedFrames++;
            // The arch's middle is taken as 1.25 above its position. An arch at (7, -4) gives (7,
            // -2.75), and a view at (7.3, -2.35) is then 0.5 off. Depth is left out of the
            // distance.
            var middle = new Vector2(arch.Position.X, arch.Position.Y + 1.25f);
            float off = Vector2.Distance(new Vector2(camera.Node.Position.X, camera.Node.Position.Y), middle);
            if (off > Farthest)
            {
                Farthest = off;
                // Written together with Farthest, so the failure message names the very frame the
                // largest distance came from.
                Where = $"{World.Scenes.ActiveScene.Name} frame {World.Clock.FrameCount}: view at {camera.Node.Position}, size {camera.OrthographicSize}, arch at {arch.Position}";
            }
        }
    }

    /// <summary>
    /// Each frame the loading panel shows with particles flying, notes for each emitter with particles
    /// out 1 when it sorts over the panel (order in layer first, as the page draws), else 0.
    /// </summary>
    private sealed class PanelCoverWatch : Component
    {
        /// <summary>
        /// Stays empty until a frame has both the panel and live particles, which is why the test
        /// waits for a first entry before it judges them.
        /// </summary>
        public List<int> Seen { get; } = [];

        protected override void OnLateUpdate()
        {
            LoadingPanel? panel = World.FindFirst<LoadingPanel>();
            if (panel == null)
            {
                return;
            }

            SortingGroup? group = panel.GetComponent<SortingGroup>();
            // A panel without a sorting group is taken to lie at order 0.
            int panelOrder = group != null ? group.SortingOrder : 0;
            foreach (ParticleEmitter emitter in World.FindAll<ParticleEmitter>())
            {
                // An emitter with no particles out has nothing to draw over the panel, so its
                // order does not matter.
                if (emitter.ParticleCount > 0)
                {
                    // A tie counts as lying over the panel: with the panel at 5, an emitter at 5
                    // notes 1 and one at 4 notes 0.
                    Seen.Add(emitter.SortingOrder >= panelOrder ? 1 : 0);
                }
            }
        }
    }

}
