using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    // Quarter-second frames keep every clip time exact in single precision.
    private static World NewWorld()
    {
        World world = TestWorld.Create(TestWorld.Options with { FrameSeconds = 0.25 });
        world.Types.Register(typeof(JournalBehaviour));
        world.Types.Register(typeof(Journal));
        return world;
    }

    private static AnimatorController HeroController()
    {
        var controller = new AnimatorController { Name = "Hero" };
        controller.AddParameter("jump", AnimatorParameterType.Trigger);
        controller.AddParameter("speed", AnimatorParameterType.Float);
        controller.AddParameter("lives", AnimatorParameterType.Int).defaultInt = 3;
        controller.AddParameter("grounded", AnimatorParameterType.Bool).defaultBool = true;
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.defaultState = "Idle";
        layer.AddState("Walk", 2f, loop: true);
        layer.AddState("Idle", 1f, loop: true).AddBehaviour(nameof(JournalBehaviour));
        layer.AddState("Jump", 0.5f).AddBehaviour(nameof(JournalBehaviour));
        layer.AddState("Wave", 1f);
        layer.AddTransition("Idle", "Jump").When("jump", AnimatorConditionMode.If);
        layer.AddTransition("Jump", "Idle").WithExitTime(1f);
        return controller;
    }

    private static (Animator Animator, Journal Journal) Hero(World world, AnimatorController? controller = null)
    {
        SceneNode node = world.CreateNode("hero");
        Journal journal = node.AddComponent<Journal>();
        Animator animator = node.AddComponent<Animator>();
        animator.Controller = controller ?? HeroController();
        return (animator, journal);
    }

    [Fact]
    public void Trigger_takes_its_transition_once_and_is_consumed()
    {
        using World world = NewWorld();
        (Animator animator, _) = Hero(world);
        world.Step();
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("jump");
        Assert.True(animator.GetTrigger("jump"));
        world.Step();

        Assert.True(animator.IsInState("Jump"));
        Assert.False(animator.GetTrigger("jump"));
        Assert.Equal(0f, animator.GetCurrentState().NormalizedTime);

        // Jump lasts 0.5 s (two frames) and leaves on its exit time, back to Idle; the spent trigger does not fire again.
        world.Step();
        Assert.True(animator.IsInState("Jump"));
        world.Step();
        Assert.True(animator.IsInState("Idle"));
        world.Step(4);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Play_sets_the_state_and_clip_length_within_the_same_frame()
    {
        using World world = NewWorld();
        (Animator animator, _) = Hero(world);
        Assert.Equal("Idle", animator.GetCurrentState().Name);
        Assert.Equal(1f, animator.GetCurrentClipLength());

        animator.Play("Walk", 0, 0.25f);

        AnimatorStateInfo state = animator.GetCurrentState();
        Assert.Equal("Walk", state.Name);
        Assert.Equal(2f, animator.GetCurrentClipLength());
        Assert.Equal(0.25f, state.NormalizedTime);
        Assert.True(state.Loop);
    }

    [Fact]
    public void Default_state_is_current_as_soon_as_the_node_becomes_active()
    {
        using World world = NewWorld();
        SceneNode node = world.CreateNode("hero");
        node.SetActive(false);
        node.AddComponent<Journal>();
        Animator animator = node.AddComponent<Animator>();
        animator.Controller = HeroController();

        node.SetActive(true);

        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(1f, animator.GetCurrentClipLength());
    }

    [Fact]
    public void Behaviours_hear_enter_and_exit_and_reach_the_animator_node()
    {
        using World world = NewWorld();
        (Animator animator, Journal journal) = Hero(world);
        var added = new JournalBehaviour();
        Assert.True(animator.AddBehaviour("Wave", added));

        animator.SetTrigger("jump");
        world.Step(3);
        animator.Play("Wave");
        animator.Play("Idle");
        animator.Node.SetActive(false);

        Assert.Equal(
            [
                "enter Idle 0 on hero", "exit Idle 0 on hero", "enter Jump 0 on hero", "exit Jump 0 on hero",
                "enter Idle 0 on hero", "exit Idle 0 on hero", "enter Wave 0 on hero", "exit Wave 0 on hero",
                "enter Idle 0 on hero", "exit Idle 0 on hero",
            ],
            journal.Lines);
        Assert.Equal(string.Empty, animator.GetCurrentState().Name);
    }

    [Theory]
    [InlineData("NoSuchBehaviour")]
    [InlineData(nameof(UnregisteredBehaviour))]
    [InlineData(nameof(Journal))]
    public void A_behaviour_name_that_is_no_registered_behaviour_type_is_logged_and_the_state_still_works(string name)
    {
        using World world = NewWorld();
        AnimatorController controller = HeroController();
        controller.layers[0].states[0].AddBehaviour(name);
        (Animator animator, _) = Hero(world, controller);

        animator.Play("Walk");

        Assert.True(animator.IsInState("Walk"));
        Assert.True(world.Log.Contains($"cannot make behaviour '{name}'", LogLevel.Warning));
        Assert.False(UnregisteredBehaviour.Made);
    }

    [Theory]
    [InlineData("Footstep", "", 0f, 0, "Footstep")]
    [InlineData("Say", "hello", 0f, 0, "Say hello")]
    [InlineData("Volume", "", 0.75f, 0, "Volume 0.75")]
    [InlineData("Count", "", 0f, 7, "Count 7")]
    [InlineData("Describe", "text", 1.5f, 2, "Describe Describe@0.5")]
    public void Event_calls_the_method_by_name_with_the_argument_of_its_type(string function, string text, float number, int whole, string expected)
    {
        using World world = NewWorld();
        AnimatorController controller = HeroController();
        Expect.NotNull(controller.layers[0].states.Find(s => s.name == "Wave")).AddEvent(new AnimationEvent
        {
            time = 0.5f,
            function = function,
            stringParameter = text,
            floatParameter = number,
            intParameter = whole,
        });
        (Animator animator, Journal journal) = Hero(world, controller);
        animator.Play("Wave");
        journal.Lines.Clear();

        world.Step();
        Assert.Empty(journal.Lines);
        world.Step();
        Assert.Equal([expected], journal.Lines);
        world.Step(4);
        Assert.Equal([expected], journal.Lines);
    }

    [Fact]
    public void Events_at_the_start_fire_on_entry_and_looping_events_fire_every_loop()
    {
        using World world = NewWorld();
        AnimatorController controller = HeroController();
        AnimatorState walk = Expect.NotNull(controller.layers[0].states.Find(s => s.name == "Walk"));
        walk.AddEvent(0f, "Footstep");
        walk.AddEvent(1f, "Footstep");
        (Animator animator, Journal journal) = Hero(world, controller);
        animator.Play("Walk");
        journal.Lines.Clear();

        // Walk is 2 s long at 4 frames a second: steps at 0 and 1 s of every loop.
        world.Step(17);

        Assert.Equal(5, journal.Lines.Count);
        Assert.Equal(4.25f / 2f, animator.GetCurrentState().NormalizedTime);
    }

    [Fact]
    public void Event_without_a_receiver_logs_a_warning()
    {
        using World world = NewWorld();
        AnimatorController controller = HeroController();
        Expect.NotNull(controller.layers[0].states.Find(s => s.name == "Wave")).AddEvent(0f, "Nobody");
        (Animator animator, _) = Hero(world, controller);
        animator.Play("Wave");

        world.Step();

        Assert.True(world.Log.Contains("Nobody", LogLevel.Warning));
    }

    [Fact]
    public void Unknown_state_logs_a_warning_and_changes_nothing()
    {
        using World world = NewWorld();
        (Animator animator, Journal journal) = Hero(world);
        world.Step(2);
        AnimatorStateInfo before = animator.GetCurrentState();
        journal.Lines.Clear();

        animator.Play("Fly");

        Assert.True(world.Log.Contains("'Fly'", LogLevel.Warning));
        Assert.Equal(before, animator.GetCurrentState());
        Assert.Empty(journal.Lines);
    }

    [Theory]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equal, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equal, 2f, 3f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void Conditions_compare_their_parameter(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using World world = NewWorld();
        var controller = new AnimatorController();
        controller.AddParameter("p", type);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("A", 1f, loop: true);
        layer.AddState("B", 1f, loop: true);
        layer.AddTransition("A", "B").When("p", mode, threshold);
        (Animator animator, _) = Hero(world, controller);

        switch (type)
        {
            case AnimatorParameterType.Float:
                animator.SetFloat("p", value);
                break;
            case AnimatorParameterType.Int:
                animator.SetInteger("p", (int)value);
                break;
            default:
                animator.SetBool("p", value != 0f);
                break;
        }

        world.Step();

        Assert.Equal(moves ? "B" : "A", animator.GetCurrentState().Name);
    }

    [Fact]
    public void Any_state_transition_leaves_every_state_but_not_its_own_target()
    {
        using World world = NewWorld();
        AnimatorController controller = HeroController();
        controller.AddParameter("hurt", AnimatorParameterType.Bool);
        controller.layers[0].AddAnyStateTransition("Wave").When("hurt", AnimatorConditionMode.If);
        (Animator animator, Journal journal) = Hero(world, controller);
        animator.Play("Walk");
        animator.SetBool("hurt", true);

        world.Step();
        Assert.True(animator.IsInState("Wave"));
        float afterOne = animator.GetCurrentState().NormalizedTime;
        world.Step();

        Assert.True(animator.IsInState("Wave"));
        Assert.True(animator.GetCurrentState().NormalizedTime > afterOne);
    }

    [Fact]
    public void Parameters_keep_values_and_misuse_is_a_warning()
    {
        using World world = NewWorld();
        (Animator animator, _) = Hero(world);

        Assert.Equal(3, animator.GetInteger("lives"));
        Assert.True(animator.GetBool("grounded"));
        animator.SetFloat("speed", 2.5f);
        animator.SetInteger("lives", 1);
        Assert.Equal(2.5f, animator.GetFloat("speed"));
        Assert.Equal(1, animator.GetInteger("lives"));

        animator.SetBool("speed", true);
        animator.SetFloat("missing", 1f);

        Assert.Equal(2.5f, animator.GetFloat("speed"));
        Assert.True(world.Log.Contains("'speed' is a Float", LogLevel.Warning));
        Assert.True(world.Log.Contains("no parameter 'missing'", LogLevel.Warning));
    }

    [Fact]
    public void Speed_scales_time_and_layers_have_their_own_state_and_weight()
    {
        using World world = NewWorld();
        AnimatorController controller = HeroController();
        AnimatorLayer face = controller.AddLayer("Face", defaultWeight: 0f);
        face.AddState("Blink", 1f, loop: true);
        (Animator animator, _) = Hero(world, controller);
        animator.Speed = 2f;
        animator.SetLayerWeight(1, 0.5f);

        world.Step();

        Assert.Equal(0.5f, animator.GetCurrentState(0).NormalizedTime);
        Assert.Equal("Blink", animator.GetCurrentState(1).Name);
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
        Assert.Equal(1, animator.GetLayerIndex("Face"));
        animator.Play("Blink", layer: 5);
        Assert.True(world.Log.Contains("no layer 5", LogLevel.Warning));
    }

    [Fact]
    public void Reenabling_starts_again_from_the_default_state_with_parameters_kept()
    {
        using World world = NewWorld();
        (Animator animator, _) = Hero(world);
        animator.Play("Walk");
        animator.SetFloat("speed", 4f);

        animator.Enabled = false;
        animator.Enabled = true;

        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(4f, animator.GetFloat("speed"));
    }

    [Fact]
    public void Animators_share_the_controller_yet_see_its_later_edits()
    {
        using World world = NewWorld();
        AnimatorController controller = HeroController();
        (Animator first, _) = Hero(world, controller);
        (Animator second, _) = Hero(world, controller);
        first.Play("Walk");
        Assert.True(second.IsInState("Idle"));

        Expect.NotNull(controller.layers[0].states.Find(s => s.name == "Walk")).length = 4f;
        controller.layers[0].defaultState = "Walk";
        (Animator third, _) = Hero(world, controller);

        Assert.Equal(4f, third.GetCurrentClipLength());
        Assert.Equal(2f, first.GetCurrentClipLength());
    }

    [Fact]
    public void Without_a_controller_calls_warn_and_read_as_empty()
    {
        using World world = NewWorld();
        Animator animator = world.CreateNode("empty").AddComponent<Animator>();

        animator.Play("Idle");
        world.Step();

        Assert.Equal(string.Empty, animator.GetCurrentState().Name);
        Assert.Equal(0f, animator.GetCurrentClipLength());
        Assert.True(world.Log.Contains("has no controller", LogLevel.Warning));
    }

    private sealed class Journal : Component
    {
        public List<string> Lines { get; } = [];

        private void Footstep() => Lines.Add("Footstep");

        private void Say(string text) => Lines.Add("Say " + text);

        private void Volume(float level) => Lines.Add(FormattableString.Invariant($"Volume {level}"));

        private void Count(int value) => Lines.Add(FormattableString.Invariant($"Count {value}"));

        private void Describe(AnimationEvent e) => Lines.Add(FormattableString.Invariant($"Describe {e.function}@{e.time}"));

        // The event overload is preferred; this one must not be chosen.
        private void Describe() => Lines.Add("Describe without event");
    }

    /// <summary>A behaviour type the test worlds never register: data naming it must not make one.</summary>
    private sealed class UnregisteredBehaviour : StateBehaviour
    {
        public UnregisteredBehaviour() => Made = true;

        public static bool Made { get; private set; }
    }

    private sealed class JournalBehaviour : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) =>
            Expect.NotNull(animator.GetComponent<Journal>()).Lines.Add(FormattableString.Invariant($"enter {state.Name} {layerIndex} on {animator.Node.Name}"));

        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) =>
            Expect.NotNull(animator.GetComponent<Journal>()).Lines.Add(FormattableString.Invariant($"exit {state.Name} {layerIndex} on {animator.Node.Name}"));
    }
}
