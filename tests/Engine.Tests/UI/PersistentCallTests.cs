using System.Text.Json.Nodes;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Tests.Assets;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.UI;

public sealed class PersistentCallTests
{
    private static World CreateWorld()
    {
        World world = ContentWorld.Create();
        world.Types.Register(typeof(Switchboard));
        return world;
    }

    /// <summary>A live copy of the panel document (read trees are prototypes, as templates' are).</summary>
    private static SceneNode Read(World world, string children) => world.Instantiate(ReadPrototype(world, children));

    private static SceneNode ReadPrototype(World world, string children) =>
        new DocumentSerializer(world) { Strict = true }.ReadNodeTree(NodeDocument.Parse(
            $$"""{ "name": "Panel", "children": [ { "name": "Board", "components": [ { "type": "Switchboard" } ] }, {{children}} ] }""",
            "ui/panel.template.json"));

    private static string ButtonWith(string name, string call) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "Button", "fields": { "onClick": { "calls": [ {{call}} ] } } } ] }""";

    private static string Call(string method, string argument = "None", string extra = "", string type = "Switchboard") =>
        $$"""{ "target": { "node": "Board" }, "type": "{{type}}", "method": "{{method}}", "argument": "{{argument}}"{{extra}} }""";

    [Fact]
    public void A_button_wired_in_content_calls_with_each_kind_of_constant_argument_before_code_listeners()
    {
        using World world = CreateWorld();
        SceneNode panel = Read(world, string.Join(", ",
            ButtonWith("None", Call("Ring")),
            ButtonWith("Text", Call("Say", "String", """, "stringArgument": "settings" """)),
            ButtonWith("Whole", Call("Count", "Int", """, "intArgument": 7 """)),
            ButtonWith("Real", Call("Dim", "Float", """, "floatArgument": 0.25 """)),
            ButtonWith("Yes", Call("Flag", "Bool", """, "boolArgument": true """)),
            ButtonWith("Sound", Call("PlaySoundClip", "Asset", """, "objectArgument": { "asset": "Sounds/Tick" } """))));
        Switchboard board = Expect.NotNull(Expect.NotNull(panel.FindChild("Board")).GetComponent<Switchboard>());
        Button first = Expect.NotNull(Expect.NotNull(panel.FindChild("None")).GetComponent<Button>());
        first.OnClick.AddListener(() => board.Heard.Add("code listener"));

        foreach (SceneNode child in panel.Children)
        {
            child.GetComponent<Button>()?.Click();
        }

        Assert.Equal(["ring", "code listener", "say settings", "count 7", "dim 0.25", "flag True", "play Tick"], board.Heard);
        Assert.Equal("Ring", Assert.Single(first.OnClick.PersistentCalls).method);
    }

    [Fact]
    public void Toggles_sliders_and_text_fields_hand_their_value_to_a_dynamic_call()
    {
        using World world = CreateWorld();
        SceneNode panel = Read(world, string.Join(", ",
            """{ "name": "Sound on", "components": [ { "type": "Toggle", "fields": { "onValueChanged": { "calls": [ """ + Call("Flag", "Dynamic") + """ ] } } } ] }""",
            """{ "name": "Volume", "components": [ { "type": "Slider", "fields": { "onValueChanged": { "calls": [ """ + Call("Dim", "Dynamic") + """ ] } } } ] }""",
            """{ "name": "Name", "components": [ { "type": "InputField", "fields": { "onEndEdit": { "calls": [ """ + Call("Say", "Dynamic") + "," + Call("Ring") + """ ] } } } ] }"""));
        Switchboard board = Expect.NotNull(Expect.NotNull(panel.FindChild("Board")).GetComponent<Switchboard>());

        Expect.NotNull(Expect.NotNull(panel.FindChild("Sound on")).GetComponent<Toggle>()).IsOn = true;
        Expect.NotNull(Expect.NotNull(panel.FindChild("Volume")).GetComponent<Slider>()).Value = 0.5f;
        InputField field = Expect.NotNull(Expect.NotNull(panel.FindChild("Name")).GetComponent<InputField>());
        field.Focus();
        field.Text = "Ann";
        field.EndEdit();

        Assert.Equal(["flag True", "dim 0.5", "say Ann", "ring"], board.Heard);
    }

    [Fact]
    public void A_copy_calls_its_own_receiver()
    {
        using World world = CreateWorld();
        SceneNode panel = Read(world, ButtonWith("Bell", Call("Ring")));
        SceneNode copy = world.Instantiate(panel);

        Expect.NotNull(Expect.NotNull(copy.FindChild("Bell")).GetComponent<Button>()).Click();
        Expect.NotNull(Expect.NotNull(copy.FindChild("Bell")).GetComponent<Button>()).Click();

        Assert.Empty(Expect.NotNull(Expect.NotNull(panel.FindChild("Board")).GetComponent<Switchboard>()).Heard);
        Assert.Equal(["ring", "ring"], Expect.NotNull(Expect.NotNull(copy.FindChild("Board")).GetComponent<Switchboard>()).Heard);
    }

    [Fact]
    public void Wired_calls_are_written_back_with_their_node_path_and_asset()
    {
        using World world = CreateWorld();
        SceneNode prototype = ReadPrototype(world, ButtonWith("Sound", Call("PlaySoundClip", "Asset", """, "objectArgument": { "asset": "Sounds/Tick" } """)));
        var serializer = new DocumentSerializer(world) { Strict = true };

        NodeDocument written = serializer.WriteNodeTree(prototype);
        NodeDocument again = serializer.WriteNodeTree(serializer.ReadNodeTree(NodeDocument.Parse(written.ToJsonString(), "written")));

        JsonNode board = Expect.NotNull(Expect.At(written.Json, "children")[1]);
        JsonNode click = Expect.At(Expect.At(board, "components")[0], "fields", "onClick");
        string call = Expect.NotNull(Expect.At(click, "calls")[0]).ToJsonString();
        Assert.Contains("\"target\":{\"node\":\"Board\"}", call, StringComparison.Ordinal);
        Assert.Contains("\"objectArgument\":{\"asset\":\"Sounds/Tick\"}", call, StringComparison.Ordinal);
        Assert.Equal(written.ToJsonString(), again.ToJsonString());
    }

    [Theory]
    [InlineData("Unregistered", "Ring", "None", "'Unregistered' is not a registered type")]
    [InlineData("Switchboard", "Hidden", "None", "no public method 'Hidden' taking no argument")]
    [InlineData("Switchboard", "Ring", "String", "no public method 'Ring' taking a String")]
    [InlineData("Switchboard", "Say", "Dynamic", "this event has none")]
    [InlineData("Switchboard", "StopAllRoutines", "None", "no public method 'StopAllRoutines'")]
    [InlineData("Button", "Click", "None", "node 'Board' has no Button")]
    [InlineData("SceneNode", "SetActive", "Bool", "'SceneNode' is not a registered type")]
    public void A_call_that_cannot_be_made_is_logged_once_and_skipped(string type, string method, string argument, string reason)
    {
        using World world = CreateWorld();
        SceneNode panel = Read(world, ButtonWith("Broken", Call(method, argument, type: type)) + ", " + ButtonWith("Fine", Call("Ring")));
        Expect.NotNull(panel.FindChild("Board")).AddComponent<Unregistered>();
        Button broken = Expect.NotNull(Expect.NotNull(panel.FindChild("Broken")).GetComponent<Button>());
        int heardByCode = 0;
        broken.OnClick.AddListener(() => heardByCode++);

        broken.Click();
        broken.Click();
        Expect.NotNull(Expect.NotNull(panel.FindChild("Fine")).GetComponent<Button>()).Click();

        Assert.Single(world.Log.Lines, line => line.Message.Contains(reason, StringComparison.Ordinal) && line.Message.Contains("is skipped", StringComparison.Ordinal));
        Assert.True(broken.OnClick.PersistentCalls[0].IsRefused);
        Assert.Equal(2, heardByCode);
        Assert.Equal(0, Unregistered.Calls);
        Assert.Equal(["ring"], Expect.NotNull(Expect.NotNull(panel.FindChild("Board")).GetComponent<Switchboard>()).Heard);
    }
}
