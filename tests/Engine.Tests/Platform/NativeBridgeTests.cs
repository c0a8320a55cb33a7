using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Platform;

public sealed class NativeBridgeTests
{
    private static readonly TimeSpan RealTimeCap = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_callback_arrives_off_the_frame_thread_and_reaches_the_game_only_through_the_queue()
    {
        using World world = TestWorld.Create();
        ScriptedNativePlatform platform = new ScriptedNativePlatform().Replies("share", "onShared", "done");
        world.SetService(new NativeBridge(world, platform));
        ShareScreen screen = world.CreateNode("share").AddComponent<ShareScreen>();
        int frameThread = Environment.CurrentManagedThreadId;
        int callbackThread = 0;
        world.Native.CallbackReceived += callback =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            world.Native.RunOnMainThread(() => screen.Result = callback.Argument<string>(0));
        };
        world.Native.Listen("onShared", _ => screen.HeardOnThread = Environment.CurrentManagedThreadId);

        world.Native.GetClass("org.example.Share").CallStatic("share", "picture.png");
        Assert.True(platform.WaitUntilDelivered(RealTimeCap));

        Assert.NotEqual(frameThread, callbackThread);
        Assert.Equal(callbackThread, platform.LastDeliveryThreadId);
        Assert.Null(screen.Result);
        Assert.Equal(0, screen.HeardOnThread);

        world.Step();

        Assert.Equal("done", screen.Result);
        Assert.Equal(frameThread, screen.HeardOnThread);
    }

    [Fact]
    public void Every_call_is_recorded_with_a_copy_of_its_arguments()
    {
        using World world = TestWorld.Create();
        ScriptedNativePlatform platform = new ScriptedNativePlatform().Returns("price", 4.5f, className: "Store").Returns("price", 1f);
        world.SetService(new NativeBridge(world, platform));
        NativeClass store = world.Native.GetClass("Store");
        object?[] args = ["apple", 3];

        float price = store.Call<float>("price", args);
        float elsewhere = world.Native.GetClass("Market").CallStatic<float>("price");
        args[0] = "changed";
        store.CallStatic("open", null, 2);

        Assert.Same(store, world.Native.GetClass("Store"));
        Assert.Equal((4.5f, 1f), (price, elsewhere));
        Assert.Collection(
            world.Native.Calls,
            call =>
            {
                Assert.Equal(("Store", "price", false), (call.ClassName, call.Method, call.IsStatic));
                Assert.Equal(["apple", 3], call.Arguments);
            },
            call => Assert.Equal(("Market", "price", true, 0), (call.ClassName, call.Method, call.IsStatic, call.Arguments.Count)),
            call => Assert.Equal(new object?[] { null, 2 }, call.Arguments));
    }

    [Fact]
    public void A_handler_wrapped_for_the_main_thread_runs_at_the_next_frame()
    {
        using World world = TestWorld.Create();
        var heard = new List<string>();
        Action<string> handler = world.Native.OnMainThread<string>(heard.Add);

        var other = new Thread(() => handler("from elsewhere"));
        other.Start();
        Assert.True(other.Join(RealTimeCap));

        Assert.Empty(heard);
        world.Step();
        Assert.Equal(["from elsewhere"], heard);
    }

    [Fact]
    public void A_failing_platform_call_is_logged_and_answers_none()
    {
        using World world = TestWorld.Create();
        world.ExpectErrors("native call Broken.anything");
        world.SetService(new NativeBridge(world, new ThrowingPlatform()));

        object? result = world.Native.GetClass("Broken").Call("anything");

        Assert.Null(result);
        Assert.True(world.Log.Contains("native call Broken.anything", LogLevel.Error));
        Assert.Single(world.Native.Calls);
    }

    [Fact]
    public void A_question_is_answered_on_the_platform_thread_which_may_call_back_in_and_queue_work()
    {
        using World world = TestWorld.Create();
        var platform = new ScriptedNativePlatform();
        world.SetService(new NativeBridge(world, platform));
        ShareScreen screen = world.CreateNode("web").AddComponent<ShareScreen>();
        NativeClass view = world.Native.GetClass("WebView");
        int frameThread = Environment.CurrentManagedThreadId;
        int answeredOn = 0;
        bool hadWorld = true;
        world.Native.Answer("redirectURL", question =>
        {
            answeredOn = Environment.CurrentManagedThreadId;
            hadWorld = World.CurrentOrNull is not null;
            string url = question.Argument<string>(0) ?? string.Empty;
            if (url == "https://page/")
            {
                return url;
            }

            view.Call("closeWebView");
            world.Native.RunOnMainThread(() => screen.Result = url);
            return null;
        });

        object? unanswered = platform.Ask(new NativeCallback("WebViewCallback", "closeBrowserView", [1]));
        object? own = platform.Ask(new NativeCallback("WebViewCallback", "redirectURL", ["https://page/"]));
        object? other = platform.Ask(new NativeCallback("WebViewCallback", "redirectURL", ["https://elsewhere/"]));

        Assert.Equal(("https://page/", null, null), (own, other, unanswered));
        Assert.NotEqual(frameThread, answeredOn);
        Assert.Equal(answeredOn, platform.LastDeliveryThreadId);
        Assert.False(hadWorld); // a platform thread has no current world, as on a phone
        Assert.Equal("closeWebView", Assert.Single(world.Native.Calls).Method);
        Assert.Null(screen.Result);
        world.Step();
        Assert.Equal("https://elsewhere/", screen.Result);
    }

    [Fact]
    public void A_later_answering_handler_replaces_the_earlier_and_a_failing_one_answers_none_and_is_logged_on_the_frame_thread()
    {
        using World world = TestWorld.Create();
        var platform = new ScriptedNativePlatform();
        world.SetService(new NativeBridge(world, platform));
        world.ExpectErrors("answer failed");
        var question = new NativeCallback("View", "redirectURL", ["x"]);
        Func<NativeCallback, object?> first = _ => "first";
        Func<NativeCallback, object?> broken = _ => throw new InvalidOperationException("answer failed");

        world.Native.Answer("redirectURL", first);
        world.Native.Answer("redirectURL", broken);
        world.Native.StopAnswering("redirectURL", first); // no longer the handler: nothing changes
        object? answer = platform.Ask(question);

        Assert.Null(answer);
        Assert.Empty(world.Log.Lines);
        world.Step();
        Assert.True(world.Log.Contains("answer failed", LogLevel.Error));

        world.Native.StopAnswering("redirectURL", broken);
        Assert.Null(platform.Ask(question));
    }

    [Fact]
    public void Calls_from_many_threads_at_once_are_all_recorded()
    {
        using World world = TestWorld.Create();
        NativeBridge bridge = world.Native;
        const int PerThread = 2000;
        var threads = new Thread[4];
        for (int t = 0; t < threads.Length; t++)
        {
            string name = "Class" + t;
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < PerThread; i++)
                {
                    bridge.GetClass(name).Call("tick", i);
                    _ = bridge.Calls.Count;
                }
            });
        }

        foreach (Thread thread in threads)
        {
            thread.Start();
        }

        foreach (Thread thread in threads)
        {
            Assert.True(thread.Join(RealTimeCap));
        }

        IReadOnlyList<NativeCall> calls = bridge.Calls;
        Assert.Equal(threads.Length * PerThread, calls.Count);
        for (int t = 0; t < threads.Length; t++)
        {
            int[] ticks = [.. calls.Where(c => c.ClassName == "Class" + t).Select(c => (int)Expect.NotNull(c.Arguments[0]))];
            Assert.Equal(Enumerable.Range(0, PerThread), ticks);
        }
    }

    private sealed class ShareScreen : Component
    {
        public string? Result { get; set; }

        public int HeardOnThread { get; set; }
    }

    private sealed class ThrowingPlatform : INativePlatform
    {
        public void Connect(Action<NativeCallback> raise, Func<NativeCallback, object?> ask)
        {
        }

        public object? Invoke(NativeCall nativeCall) => throw new InvalidOperationException("no such method");
    }
}
