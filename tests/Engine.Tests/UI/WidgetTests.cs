using System.Numerics;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Tests.Input;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.UI;

public sealed class WidgetTests
{
    private readonly List<string> journal = [];

    [Fact]
    public void Button_listeners_are_added_removed_and_cleared_and_a_non_interactable_button_stays_silent()
    {
        using World world = InputFixture.CreateWorld();
        world.ExpectErrors("broken listener");
        Button button = world.Canvas().Node.Button("button", new Vector2(500f, 500f), journal);
        Action extra = () => journal.Add("extra");
        button.OnClick.AddListener(extra);
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => journal.Add("after the broken one"));

        world.Touch().Tap(new Vector2(500f, 500f));
        button.OnClick.RemoveListener(extra);
        world.Touch().Tap(new Vector2(500f, 500f));
        button.Interactable = false;
        world.Touch().Tap(new Vector2(500f, 500f));
        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        world.Touch().Tap(new Vector2(500f, 500f));

        Assert.Equal(["button click", "extra", "after the broken one", "button click", "after the broken one"], journal);
        Assert.True(world.Log.Contains("broken listener", LogLevel.Error));
    }

    [Fact]
    public void A_toggle_wired_to_its_own_group_does_not_recurse()
    {
        using World world = TestWorld.Create();
        ToggleGroup group = Expect.NotNull(world.Node("group").With<ToggleGroup>().GetComponent<ToggleGroup>());
        Toggle[] toggles = [.. Enumerable.Range(0, 3).Select(i => AddToggle(world, group, "t" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
        foreach (Toggle toggle in toggles)
        {
            // Each listener tells the group and sets its own toggle again, as scene wiring often does.
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    group.NotifyToggleOn(toggle);
                }

                toggle.IsOn = on;
            });
        }

        toggles[0].IsOn = true;
        toggles[2].IsOn = true;
        toggles[2].IsOn = true;
        group.SetAllTogglesOff();

        Assert.Equal(["t0 on", "t0 off", "t2 on", "t2 off"], journal);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Clicking_toggles_keeps_one_on_unless_the_group_allows_none()
    {
        using World world = InputFixture.CreateWorld();
        ToggleGroup group = Expect.NotNull(world.Node("group").With<ToggleGroup>().GetComponent<ToggleGroup>());
        SceneNode canvas = world.Canvas().Node;
        Toggle left = AddToggle(world, group, "left", canvas.Element("left", new Vector2(300f, 500f), new Vector2(100f, 100f)));
        Toggle right = AddToggle(world, group, "right", canvas.Element("right", new Vector2(700f, 500f), new Vector2(100f, 100f)));

        world.Touch().Tap(new Vector2(300f, 500f));
        world.Touch().Tap(new Vector2(700f, 500f));
        world.Touch().Tap(new Vector2(700f, 500f));
        Assert.Same(right, group.ActiveToggle);
        group.AllowSwitchOff = true;
        world.Touch().Tap(new Vector2(700f, 500f));

        Assert.Equal(["left on", "left off", "right on", "right off"], journal);
        Assert.False(left.IsOn || right.IsOn);
    }

    [Fact]
    public void A_slider_clamps_its_value_and_reports_only_changes()
    {
        using World world = InputFixture.CreateWorld();
        SceneNode node = world.Canvas().Node.Element("slider", new Vector2(500f, 500f), new Vector2(400f, 50f));
        Slider slider = node.AddComponent<Slider>();
        node.AddComponent<Image>();
        slider.MinValue = 10f;
        slider.MaxValue = 20f;
        slider.OnValueChanged.AddListener(v => journal.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        slider.Value = 25f;
        slider.Value = 30f;
        slider.Value = -3f;
        slider.SetValueWithoutNotify(15f);
        slider.Value = 15f;
        slider.WholeNumbers = true;
        slider.Value = 12.4f;
        world.Touch().At(new Vector2(400f, 500f)).MoveTo(new Vector2(900f, 500f)).Release();

        Assert.Equal(["20", "10", "12", "13", "20"], journal);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void An_input_field_edits_typed_text_within_its_limit_and_ends_on_enter()
    {
        using World world = InputFixture.CreateWorld();
        SceneNode node = world.Canvas().Node.Element("field", new Vector2(500f, 500f), new Vector2(400f, 50f));
        node.AddComponent<Image>();
        InputField field = node.AddComponent<InputField>();
        field.CharacterLimit = 5;
        field.OnValueChanged.AddListener(text => journal.Add("change " + text));
        field.OnEndEdit.AddListener(text => journal.Add("end " + text));
        InputState input = world.Input;

        field.Text = "Ann";
        world.Touch().Tap(new Vector2(500f, 500f));
        Assert.True(field.IsFocused);
        input.TypeText("abcdef");
        world.Step();
        input.PressKey(Key.Backspace);
        world.Step();
        input.ReleaseKey(Key.Backspace);
        input.PressKey(Key.Enter);
        world.Step();
        input.TypeText("zz");
        world.Step();

        Assert.Equal(["change Ann", "change Annab", "change Anna", "end Anna"], journal);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void An_input_field_shows_its_text_in_its_label_with_a_bar_while_editing_and_its_placeholder_only_while_empty()
    {
        using World world = InputFixture.CreateWorld();
        SceneNode node = world.Canvas().Node.Element("field", new Vector2(500f, 500f), new Vector2(400f, 50f));
        node.AddComponent<Image>();
        InputField field = node.AddComponent<InputField>();
        Label shown = world.CreateNode("text", node).AddComponent<Label>();
        Label hint = world.CreateNode("hint", node).AddComponent<Label>();
        field.Text = "Hi";
        field.TextComponent = shown;
        field.Placeholder = hint;
        Assert.Equal(("Hi", false), (shown.Text, hint.Enabled));

        field.Text = string.Empty;
        Assert.True(hint.Enabled);
        world.Touch().Tap(new Vector2(500f, 500f));
        Assert.Equal(("|", false), (shown.Text, hint.Enabled));
        world.Input.TypeText("ok");
        world.Step();
        Assert.Equal("ok|", shown.Text);
        world.Touch().Tap(new Vector2(100f, 100f));

        Assert.Equal(("ok", false), (shown.Text, hint.Enabled));
        Assert.Equal("ok", field.Text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit()
    {
        using World world = InputFixture.CreateWorld();
        SceneNode node = world.Canvas().Node.Element("field", new Vector2(500f, 500f), new Vector2(400f, 50f));
        node.AddComponent<Image>();
        InputField field = node.AddComponent<InputField>();
        field.OnEndEdit.AddListener(text => journal.Add("end " + text));
        field.Text = "<b>Bold</b> & more";

        world.Touch().Tap(new Vector2(500f, 500f));
        world.Touch().At(new Vector2(100f, 100f));

        Assert.Equal(["end <b>Bold</b> & more"], journal);
    }

    [Fact]
    public void A_label_keeps_its_text_verbatim()
    {
        using World world = TestWorld.Create();
        Label label = Expect.NotNull(world.Node("label").With<Label>().GetComponent<Label>());
        const string text = "<color=#FF0000>Hi</color> <size=40>there</size>\n  ";

        label.Text = text;

        Assert.Equal(text, label.Text);
        label.Text = null!;
        Assert.Equal(string.Empty, label.Text);
    }

    private Toggle AddToggle(World world, ToggleGroup group, string name, SceneNode? node = null)
    {
        node ??= world.Node(name);
        node.AddComponent<Image>();
        Toggle toggle = node.AddComponent<Toggle>();
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(on => journal.Add(name + (on ? " on" : " off")));
        return toggle;
    }
}
