/*
 * Drives a StateManager through initialising, switching, toggling, naming and saving, with states
 * that only write down the calls they get. Build puts together the owner, the machine and the
 * state children but does not initialise them, so a test calls Init itself or lets Ready do it.
 * The states Build makes share one journal list, so the order of its lines is the order of calls
 * across states, not just within one. Run turns a short step string into SetState calls, which
 * lets the theories describe a whole sequence in one line of data.
 */
using System.Globalization;
using Core.StateManagement;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.State;

public sealed class StateManagerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so lines from one case do not
    /// reach the next.
    /// </summary>
    private readonly List<string> journal = [];

    [Fact]
    public void Init_finds_one_state_per_name_in_order_and_initialises_each_with_its_owner()
    {
        using World world = GameTestWorld.Create();
        (StateManager machine, Puppet puppet) = Build(world);

        machine.Init();

        Assert.Same(puppet, machine.Target());
        Assert.Equal(["Stand", "Sit", "Sleep", "Trampoline"], machine.StateNames());
        // Trampoline has a name but no child, so it adds no init line; its name still takes index
        // 3.
        Assert.Equal(["Stand.init Puppet", "Sit.init Puppet", "Sleep.init Puppet"], journal);
        // Slots follow the order of the names, and a name without a child reads as null, just as
        // the indices -1 and 4 do below.
        Assert.Equal(["Stand", "Sit", "Sleep", null], Enumerable.Range(0, 4).Select(i => machine.GetState(i)?.Name));
        Assert.Null(machine.GetState(-1));
        Assert.Null(machine.GetState(4));
    }

    [Fact]
    public void An_owner_that_is_no_object_gives_no_parent_and_without_a_States_child_every_slot_is_empty()
    {
        using World world = GameTestWorld.Create();
        SceneNode post = world.Node("Signpost").With<Signpost>().With(out StateManager machine);
        // Only "Up" gets a child, which leaves slot 1, "Down", empty.
        post.Child("States").Child("Up").With<JournalState>(s => s.journal = journal);
        world.Node("Bare").With<Signpost>().With(out StateManager empty);

        machine.Init();
        empty.Init();
        // "Up" is a known name at index 0, but no state stands behind it, so currentState stays
        // null.
        empty.SetState("Up");

        Assert.Equal(["Up.init none"], journal);
        Assert.Equal("Up", machine.GetState(0)?.Name);
        Assert.Null(machine.GetState(1));
        Assert.Null(empty.GetState(0));
        Assert.Null(empty.currentState);
        Assert.Equal(0, empty.currentStateIndex);
    }

    /// <summary>
    /// A missing state counts as null, and moving from null to null is ignored, index included. So
    /// "#3" from the start keeps index 0, while "Sit|Trampoline" really leaves Sit and records 3.
    /// An unknown name records -1, and an index out of range is recorded as given, such as 9.
    /// </summary>
    [Theory]
    [InlineData("Sit", "Sit.enter none", "Sit", 1)]
    [InlineData("Sit|Sit", "Sit.enter none", "Sit", 1)]
    [InlineData("Sit|Stand", "Sit.enter none|Sit.exit Stand|Stand.enter Sit", "Stand", 0)]
    [InlineData("Sit|Nope", "Sit.enter none|Sit.exit none", null, -1)]
    [InlineData("Sit|Nope|Nope", "Sit.enter none|Sit.exit none", null, -1)]
    [InlineData("Sit|Trampoline", "Sit.enter none|Sit.exit none", null, 3)]
    [InlineData("#2|#9", "Sleep.enter none|Sleep.exit none", null, 9)]
    [InlineData("#2|#-1|#1", "Sleep.enter none|Sleep.exit none|Sit.enter none", "Sit", 1)]
    [InlineData("#-1", "", null, 0)]
    [InlineData("#3", "", null, 0)]
    public void SetState_exits_the_current_state_before_entering_the_next_and_ignores_the_current_one(
        string steps, string expected, string? current, int index)
    {
        using World world = GameTestWorld.Create();
        (StateManager machine, _) = Build(world);
        machine.Init();
        // Init has already written three init lines; clearing them leaves only the transitions to
        // compare.
        journal.Clear();

        Run(machine, steps);

        // Splitting an empty text would give one empty entry, not none, hence the separate case.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split('|'), journal);
        Assert.Equal(current, machine.currentState?.Name);
        Assert.Equal(index, machine.currentStateIndex);
    }

    /// <summary>
    /// With entries 2,0,1 and current index 0, the match is at position 1, so the next entry, 1, is
    /// chosen. With 0,1,0 the last match is at position 2, so the choice wraps to the first entry,
    /// 0. After "Sit|#3" the index 3 is not listed, which gives the first entry, 2. An empty list
    /// leaves index 1 alone.
    /// </summary>
    [Theory]
    [InlineData("#1", "2,0,1", 2)]
    [InlineData("#0", "2,0,1", 1)]
    [InlineData("#2", "2,0,1", 0)]
    [InlineData("Sit|#3", "2,0,1", 2)]
    [InlineData("", "0,1", 1)]
    [InlineData("#0", "0,1,0", 0)]
    [InlineData("#1", "1", 1)]
    [InlineData("#1", "", 1)]
    public void ToggleStates_goes_to_the_entry_after_the_last_one_naming_the_current_state_else_to_the_first(string steps, string entries, int chosen)
    {
        using World world = GameTestWorld.Create();
        (StateManager machine, _) = Build(world);
        machine.Init();
        Run(machine, steps);
        int[] indices = entries.Length == 0 ? [] : [.. entries.Split(',').Select(e => int.Parse(e, CultureInfo.InvariantCulture))];

        int result = machine.ToggleStates(indices);

        Assert.Equal(chosen, result);
        Assert.Equal(chosen, machine.currentStateIndex);
        Assert.Same(machine.GetState(chosen), machine.currentState);
    }

    [Fact]
    public void Toggling_between_two_states_alternates_them()
    {
        using World world = GameTestWorld.Create();
        (StateManager machine, _) = Build(world);
        machine.Init();
        machine.SetState(0);

        int[] visited = [.. Enumerable.Range(0, 4).Select(_ => machine.ToggleStates([0, 1]))];

        Assert.Equal([1, 0, 1, 0], visited);
    }

    [Fact]
    public void The_uid_is_the_name_and_instance_id_taken_once_and_kept_after_a_rename_unless_one_was_set()
    {
        using World world = GameTestWorld.Create();
        (StateManager machine, Puppet puppet) = Build(world);
        world.Node("Other").With<Signpost>().With(out StateManager named);
        named.uid = "grandma";

        // The first call fixes the uid, so it has to come before the rename for the later
        // comparison to mean anything.
        string first = machine.UID();
        puppet.Node.Name = "Renamed";

        Assert.Equal("Puppet" + puppet.Node.InstanceId.ToString(CultureInfo.InvariantCulture), first);
        Assert.Equal(first, machine.UID());
        Assert.Equal("grandma", named.UID());
    }

    [Fact]
    public void Ready_initialises_only_the_first_time_and_a_state_saves_its_name()
    {
        using World world = GameTestWorld.Create();
        (StateManager machine, _) = Build(world);

        // Nothing has called Init yet, so the first Ready does; a second initialisation would
        // raise the journal from three lines to six.
        bool ready = machine.Ready() && machine.Ready();

        Assert.True(ready);
        Assert.Equal(3, journal.Count);
        Assert.Equal("{\"name\":\"Sleep\"}", JsonHelper.ToCompactString(Expect.NotNull(machine.GetState(2)).ToJSON()));
    }

    /// <summary>"Name" sets a state by name, "#n" by index, steps joined by '|'.</summary>
    private static void Run(StateManager machine, string steps)
    {
        // Dropping empty entries makes "" mean no steps, which one toggle case relies on.
        foreach (string step in steps.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith('#'))
            {
                machine.SetState(int.Parse(step.AsSpan(1), CultureInfo.InvariantCulture));
            }
            else
            {
                machine.SetState(step);
            }
        }
    }

    /// <summary>A puppet with the states Stand, Sit and Sleep on children of "States"; its fourth name, Trampoline, has no child.</summary>
    private (StateManager Machine, Puppet Puppet) Build(World world)
    {
        SceneNode node = world.Node("Puppet");
        Puppet puppet = node.AddComponent<Puppet>();
        // GetStates hands out this array, so it must be filled before the machine initialises.
        puppet.names = ["Stand", "Sit", "Sleep", "Trampoline"];
        StateManager machine = node.AddComponent<StateManager>();
        SceneNode states = node.Child("States");
        foreach (string name in new[] { "Stand", "Sit", "Sleep" })
        {
            // The journal is attached before Init because a state without one drops its notes
            // silently.
            states.Child(name).With<JournalState>(s => s.journal = journal);
        }

        return (machine, puppet);
    }
}
