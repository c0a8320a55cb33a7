/*
 * Checks how entities enter and leave the interactive system, and the ground rules for parents,
 * bounds and filters. The registration tests compare the system's dictionaries with call counts
 * kept by the probes. Receiver and Probe return entities that are already registered, while
 * AddEntity leaves that step to the test, which matters when something must be set before the
 * first Init. The parenting tests read the order of calls from the scene's journal.
 */
using PlayIsles.Engine.Testing;
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace PlayIsles.Game.Tests.Core;

public class EntityRegistrationTests
{
    /// <summary>
    /// Logged on a line of its own just before the exception text, so the test finds the failure by
    /// looking one line further.
    /// </summary>
    private const string HandledBanner = "!!!!!!!!!!!!!!!!!!!! Handled Exception !!!!!!!!!!!!!!!!!!!!!!!!!!";

    /// <summary>
    /// Hiding the node and unregistering by hand must have the same effect, so both cases run
    /// through the same checks.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_entity_registered_again_runs_Init_once_and_OnRegistered_each_time(bool byHidingIt)
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, Vector2.One);
        // Two keys are in play: the instance id for iEntities and initializedEntities, the
        // touchable id for iObjects and touchColliders.
        int key = cup.GetInstanceID();
        int touchKey = cup.GetTouchableInstanceID();

        if (byHidingIt)
        {
            cup.Node.SetActive(false);
        }
        else
        {
            scene.System.UnRegisterIEntity(cup);
        }

        Assert.False(scene.System.iEntities.ContainsKey(key));
        Assert.False(scene.System.iObjects.ContainsKey(touchKey));
        Assert.False(scene.System.touchColliders.ContainsKey(touchKey));
        // This entry outlives the registration; it is the record that Init has already succeeded,
        // so that a return does not run it again.
        Assert.True(scene.System.initializedEntities.ContainsKey(key));

        if (byHidingIt)
        {
            cup.Node.SetActive(true);
        }
        else
        {
            scene.System.RegisterIEntity(cup);
        }

        Assert.Equal(1, cup.initCalls);
        // One call from the creation in Probe and one from the return.
        Assert.Equal(2, cup.registeredCalls);
        Assert.Same(cup, scene.System.iEntities[key]);
        Assert.Same(cup, scene.System.iObjects[touchKey]);
        Assert.Same(cup, scene.System.touchColliders[touchKey]);
    }

    /// <summary>
    /// A failing Init does not stop the registration: the entity can be looked up and OnRegistered
    /// runs. It is just not recorded as initialised, so the next registration tries Init again.
    /// </summary>
    [Fact]
    public void An_Init_that_throws_is_logged_and_tried_again_at_the_next_registration()
    {
        using World world = CoreWorld.Create();
        world.ExpectErrors();
        CoreScene scene = CoreScene.Create(world);
        // AddEntity rather than Receiver, because throwOnInit must be set before the first
        // registration.
        ProbeEntity shelf = scene.AddEntity<ProbeEntity>("shelf", Vector3.Zero, Vector2.One);
        shelf.kind = ID.GROUNDSURFACE;
        shelf.throwOnInit = true;

        shelf.SetISystem(scene.System);

        List<LogEntry> lines = [.. world.Log.Lines];
        int banner = lines.FindIndex(static l => l.Message == HandledBanner);
        Assert.True(banner >= 0, "the failure is announced");
        Assert.Contains("init failed on purpose", lines[banner + 1].Message, StringComparison.Ordinal);
        Assert.Same(shelf, scene.System.GetIEntityByInstanceId(shelf.GetInstanceID()));
        Assert.Equal(1, shelf.registeredCalls);
        // Still 0, since the kind reaches id during the Init that failed; after the second attempt
        // it holds GROUNDSURFACE.
        Assert.Equal(0, shelf.id);

        shelf.throwOnInit = false;
        scene.System.UnRegisterIEntity(shelf);
        scene.System.RegisterIEntity(shelf);

        // Counts the failed attempt too: one that threw and one that succeeded.
        Assert.Equal(2, shelf.initCalls);
        Assert.Equal(ID.GROUNDSURFACE, shelf.id);
        Assert.True(scene.System.initializedEntities.ContainsKey(shelf.GetInstanceID()));
    }

    /// <summary>
    /// Receiver has already set the system, so neither naming it again nor passing no argument may
    /// change the counts.
    /// </summary>
    [Fact]
    public void SetISystem_with_the_system_already_set_neither_unregisters_nor_registers()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeEntity shelf = scene.Receiver("shelf", ID.GROUNDSURFACE, Vector3.Zero, Vector2.One);

        shelf.SetISystem(scene.System);
        shelf.SetISystem();

        Assert.Equal(1, shelf.registeredCalls);
        Assert.Equal(0, shelf.unregisteredCalls);
        Assert.Equal(1, shelf.initCalls);
    }

    /// <summary>
    /// Covers the three targets in turn: no transform means the holder's own node, a given
    /// transform wins over that node, and without a holder the transform is ignored and the node
    /// returns to the system's root.
    /// </summary>
    [Fact]
    public void SetParent_puts_the_node_under_the_given_transform_the_holder_or_the_system()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeEntity holder = scene.Receiver("holder", ID.GROUNDSURFACE, new Vector3(2f, 0f, 1f), Vector2.One);
        SceneNode slot = world.CreateNode("slot", holder.Node);
        ProbeObject cup = scene.Probe("cup", new Vector3(0.5f, 0.25f, 3f), Vector2.One);

        cup.SetParent(holder, null);
        Assert.Same(holder.Node, cup.Node.Parent);
        Assert.Same(holder, cup.Parent);

        cup.SetParent(holder, slot);
        Assert.Same(slot, cup.Node.Parent);
        Assert.Same(holder, cup.Parent);

        cup.SetParent(null, slot);
        Assert.Same(scene.Root, cup.Node.Parent);
        Assert.Null(cup.Parent);
        // The holder stands at (2, 0, 1), so a move that kept the local position instead of the
        // world one would show up here.
        Assert.Equal(new Vector3(0.5f, 0.25f, 3f), cup.Node.Position);
    }

    /// <summary>
    /// Setting the same parent twice is not skipped: B hears a removal and then a new attachment.
    /// </summary>
    [Fact]
    public void A_holder_hears_of_a_removal_before_the_next_holder_hears_of_the_attachment_even_when_they_are_the_same()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeEntity a = scene.Receiver("A", ID.GROUNDSURFACE, new Vector3(-2f, 0f, 1f), Vector2.One);
        ProbeEntity b = scene.Receiver("B", ID.GROUNDSURFACE, new Vector3(2f, 0f, 1f), Vector2.One);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, Vector2.One);
        // Attaches to A first and then empties the journal, so the list starts with A's removal.
        cup.SetParent(a, null);
        scene.Journal.Clear();

        cup.SetParent(b, null);
        cup.SetParent(b, null);

        Assert.Equal(["A.removed cup", "B.attached cup", "B.removed cup", "B.attached cup"], scene.Journal);
    }

    /// <summary>
    /// Both boxes are 1 by 1, so at a distance of exactly 1 their edges meet and that is no
    /// overlap, while 0.999 leaves a sliver of 0.001. The second box lies 5 deeper, which shows
    /// that z plays no part.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(0.999f, 0f, true)]
    [InlineData(0f, -0.999f, true)]
    public void Bounds_that_only_touch_do_not_overlap(float x, float y, bool overlaps)
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeEntity a = scene.AddEntity<ProbeEntity>("a", Vector3.Zero, Vector2.One);
        ProbeEntity b = scene.AddEntity<ProbeEntity>("b", new Vector3(x, y, 5f), Vector2.One);

        Assert.Equal(overlaps, a.IsOverlapAABB(b));
        Assert.Equal(overlaps, b.IsOverlapAABB(a));
    }

    /// <summary>
    /// The collider is shifted off the node's centre, so a result that ignored the offset would
    /// miss the line.
    /// </summary>
    [Theory]
    [InlineData("bottom", -2.5f)]
    [InlineData("top", 4f)]
    [InlineData("left", -3.25f)]
    [InlineData("right", 1.5f)]
    public void Placing_an_edge_and_applying_the_result_puts_the_edge_there(string edge, float line)
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeEntity box = scene.AddEntity<ProbeEntity>("box", new Vector3(0.7f, 0.3f, 2f), new Vector2(1.2f, 0.8f));
        Expect.NotNull(box.MainCollider()).Offset = new Vector2(0.2f, -0.3f);

        Vector3 target = edge switch
        {
            "bottom" => box.PositionAfterSettingBottom(line),
            "top" => box.PositionAfterSettingTop(line),
            "left" => box.PositionAfterSettingLeft(line),
            _ => box.PositionAfterSettingRight(line),
        };
        // The call just computes a position; the node moves when the caller assigns it.
        Assert.Equal(new Vector3(0.7f, 0.3f, 2f), box.Node.Position);
        box.Node.Position = target;

        float placed = edge switch
        {
            "bottom" => box.Bottom,
            "top" => box.Top,
            "left" => box.Left,
            _ => box.Right,
        };
        Assert.Equal(line, placed, 5);
        Assert.Equal(2f, box.Node.Position.Z);
    }

    /// <summary>
    /// GROUND is added twice but counts once, which gives 2 entries, and removing the absent WALL
    /// changes nothing.
    /// </summary>
    [Fact]
    public void A_filter_keeps_one_entry_per_kind_and_ignores_removing_what_it_lacks()
    {
        var filter = new IFilter();
        Assert.True(filter.IsEmpty());

        filter.AddInteractors(ID.GROUND, ID.GROUND, ID.GROUNDSURFACE);
        filter.RemoveInteractors(ID.WALL);

        Assert.Equal(2, filter.interactors.Count);
        Assert.True(filter.IsMatch(ID.GROUND));
        Assert.False(filter.IsMatch(ID.WALL));

        filter.Reset();
        Assert.True(filter.IsEmpty());
    }

    /// <summary>
    /// The two false cases are wear kinds as well, so being something to wear is not enough.
    /// </summary>
    [Theory]
    [InlineData(ID.HEAD_WEAR, true)]
    [InlineData(ID.EYE_WEAR, true)]
    [InlineData(ID.BODY_WEAR, true)]
    [InlineData(ID.BABY_BODY_WEAR, false)]
    [InlineData(ID.HAIR_WEAR, false)]
    public void Only_head_eye_and_body_wear_are_character_assets(int kind, bool expected) =>
        Assert.Equal(expected, ID.IsCharacterAsset(kind));
}
