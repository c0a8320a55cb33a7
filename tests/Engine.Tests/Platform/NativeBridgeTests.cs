using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Platform;

public sealed class NativeBridgeTests
{
    private static readonly TimeSpan RealTimeCap = TimeSpan.FromSeconds(30);

    [Fact]
    public void ACallbackArrivesOffTheFrameThreadAndReachesTheGameOnlyThroughTheQueue()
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
    public void EveryCallIsRecordedWithACopyOfItsArguments()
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
    public void AHandlerWrappedForTheMainThreadRunsAtTheNextFrame()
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
    public void AFailingPlatformCallIsLoggedAndAnswersNone()
    {
        using World world = TestWorld.Create();
        world.SetService(new NativeBridge(world, new ThrowingPlatform()));

        object? result = world.Native.GetClass("Broken").Call("anything");

        Assert.Null(result);
        Assert.True(world.Log.Contains("native call Broken.anything", LogLevel.Error));
        Assert.Single(world.Native.Calls);
    }

    private sealed class ShareScreen : Component
    {
        public string? Result { get; set; }

        public int HeardOnThread { get; set; }
    }

    private sealed class ThrowingPlatform : INativePlatform
    {
        public void Connect(Action<NativeCallback> raise)
        {
        }

        public object? Invoke(NativeCall nativeCall) => throw new InvalidOperationException("no such method");
    }
}
