/*
 * Checks the bridge between UIManager and the native dialog plugin, in both directions. Outgoing
 * calls are read from the recorded call list; replies come from a scripted platform on another
 * thread and wait until the world steps. Each test gets a world whose native bridge is replaced by
 * NativeWorld.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Platform;
using QuabPlugin.UI;

namespace PlayIsles.Game.Tests.SceneFlow;

public sealed class NativeDialogTests
{
    [Fact]
    public void The_plugin_is_looked_up_once_and_handed_the_activity_before_its_instance_is_asked_for()
    {
        var native = new ScriptedNativePlatform().Returns("currentActivity", "the activity");
        using World world = NativeWorld(native);

        new UIManager().showDialog("Title", "Message", ["OK"], null);
        // A second UIManager reuses the plugin found by the first, so the list below holds one
        // lookup and two showDialog calls.
        new UIManager().showDialog("Again", "Message", ["Yes", "No"], null);

        IReadOnlyList<NativeCall> calls = world.Native.Calls;
        Assert.Equal(
            ["PlayerActivity.currentActivity", "QuabPlugin.SetStatic", "QuabPlugin.getInstance", "QuabPlugin.showDialog", "QuabPlugin.showDialog"],
            calls.Select(c => c.ClassName + "." + c.Method));
        Assert.Equal(["mainActivity", "the activity"], calls[1].Arguments);
        Assert.Equal(["Title", "Message", "OK"], (string[])Expect.NotNull(calls[3].Arguments[0]));
        Assert.Equal(["Again", "Message", "Yes", "No"], (string[])Expect.NotNull(calls[4].Arguments[0]));
    }

    [Fact]
    public void A_reply_from_the_native_thread_reaches_the_handler_once_on_the_frame_thread()
    {
        var native = new ScriptedNativePlatform();
        native.Replies("showDialog", call => new NativeCallback(call.ClassName, "onButtonTapped", [call.Arguments[1]?.ToString(), "OK"]));
        using World world = NativeWorld(native);
        int frameThread = Environment.CurrentManagedThreadId;
        var replies = new List<(string Reply, int Thread)>();

        new UIManager().showDialog("Title", "Message", ["OK"], reply => replies.Add((reply, Environment.CurrentManagedThreadId)));
        Assert.True(native.WaitUntilDelivered(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(frameThread, native.LastDeliveryThreadId);
        // The reply has been delivered on the native thread, but the handler must not run before a
        // frame does.
        Assert.Empty(replies);

        string? proxy = world.Native.Calls[^1].Arguments[1]?.ToString();
        // Repeats the answer for the same proxy. The handler is spent after one reply, so the list
        // still holds a single entry after two frames.
        native.Raise(new NativeCallback("QuabPlugin", "onButtonTapped", [proxy, "OK"]));
        Assert.True(native.WaitUntilDelivered(TimeSpan.FromSeconds(10)));
        world.Step(2);

        Assert.Equal([("OK", frameThread)], replies);
        Assert.True(world.Log.Contains("Button tapped: OK"));
    }

    private static World NativeWorld(ScriptedNativePlatform native)
    {
        var world = GameTestWorld.Create();
        // Must happen before the first dialog, so that the plugin lookup goes through the scripted
        // platform.
        world.SetService(new NativeBridge(world, native));
        return world;
    }
}
