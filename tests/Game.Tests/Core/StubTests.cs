/*
 * Checks the static Stub, which writes log lines and passes analytics events to a listener. Stub
 * has no instance to inspect, so each test creates a World first and reads the result from that
 * world's log or from what the listener heard.
 */
using PlayIsles.Engine.Testing;
using PlayIsles.Engine;
using QuabPlugin;

namespace PlayIsles.Game.Tests.Core;

public class StubTests
{
    /// <summary>
    /// As format strings these would throw or lose text, so a call without arguments must skip
    /// formatting altogether.
    /// </summary>
    [Theory]
    [InlineData("a {b} c", "a {b} c")]
    [InlineData("{0} and {", "{0} and {")]
    [InlineData("}{", "}{")]
    public void Texts_with_braces_and_no_arguments_are_written_as_they_stand(string text, string written)
    {
        using World world = CoreWorld.Create();
        world.ExpectErrors();

        Stub.Log(text);
        Stub.LogError(text);

        Assert.Equal([(LogLevel.Debug, written), (LogLevel.Error, written)], world.Log.Lines.Select(static l => (l.Level, l.Message)));
    }

    [Fact]
    public void Arguments_fill_the_placeholders_and_a_broken_format_is_written_unformatted()
    {
        using World world = CoreWorld.Create();
        world.ExpectErrors("only {1}");

        Stub.Log("{0} cups on {1}", 3, "the table");
        // Index 1 needs two arguments and only one is given, so formatting fails. The raw text is
        // logged and the caller sees no exception.
        Stub.LogError("only {1}", "one");

        Assert.Equal(["3 cups on the table", "only {1}"], world.Log.Lines.Select(static l => l.Message));
    }

    [Fact]
    public void An_event_without_parameters_writes_one_error_line_and_one_with_them_writes_nothing()
    {
        using World world = CoreWorld.Create();
        world.ExpectErrors("Analytics event");
        string?[] parameters = ["Name", " big cup ", "Hierarchy", null];

        Stub.LogEvent("Object_Selected", null);
        Stub.LogEvent("Object_Selected", parameters);
        Stub.LogEvent("Level", "seconds", 2.5);

        // Only the call with null parameters logs. The array and the name-value pair with a number
        // stay silent.
        Assert.Single(world.Log.Lines);
        Assert.Equal(LogLevel.Error, world.Log.Lines[0].Level);
        // Values are tidied on the way to a listener, so this makes sure that the caller's own
        // array keeps its spaces and its null.
        Assert.Equal(new string?[] { "Name", " big cup ", "Hierarchy", null }, parameters);
    }

    [Fact]
    public void A_listener_hears_each_event_with_its_parameters_tidied()
    {
        using World world = CoreWorld.Create();
        var heard = new List<string>();
        Stub.Listener = (name, parameters) => heard.Add(name + ":" + string.Join("|", parameters));

        Stub.LogEvent("ApplyItem", ["category", " Hair ", "index", "2"]);
        Stub.LogEvent("Object_Selected", ["Name", " big cup "]);

        // Outer spaces are trimmed and inner ones become underscores: " Hair " gives "Hair" and "
        // big cup " gives "big_cup".
        Assert.Equal(["ApplyItem:category|Hair|index|2", "Object_Selected:Name|big_cup"], heard);
        Assert.Empty(world.Log.Lines);
    }
}
