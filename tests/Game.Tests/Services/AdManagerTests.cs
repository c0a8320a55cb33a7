/*
 * Checks when an interstitial advert is shown and what becomes of the caller's callback. A
 * ScriptedNativePlatform behind the world's NativeBridge answers whether an advert is ready, and
 * the tests count the native calls the AdManager makes. Completion comes back as a raised native
 * callback, which takes effect only as the world is stepped. Consent is a stored preference that
 * AdWorld sets before the services are reached; without it no advert is loaded or shown.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using QuabPlugin;
using QuabPlugin.Ads;

namespace PlayIsles.Game.Tests.Services;

public sealed class AdManagerTests
{
    [Fact]
    public void With_no_advert_ready_nothing_shows_the_callback_is_dropped_and_a_load_is_asked_for()
    {
        var native = new ScriptedNativePlatform().Returns(MobileServices.IsInterstitialReadyMethod, false);
        using World world = AdWorld(native);
        AdManager ads = Expect.NotNull(ServicesFixture.Root(world).AdManager);
        // Loads asked for before this point are left out by comparing with this count, so the test
        // sees just the one that the failed show adds.
        int loadsBefore = Count(world, MobileServices.LoadInterstitial);

        Assert.Null(ads.ShowInterstitialAd(() => Assert.Fail("dropped callback ran")));

        Assert.Null(ads.interstitialAdCallback);
        Assert.Equal(loadsBefore + 1, Count(world, MobileServices.LoadInterstitial));
        Assert.Equal(0, Count(world, MobileServices.ShowInterstitialMethod));
    }

    [Fact]
    public void A_ready_advert_shows_and_after_it_closes_the_callback_runs_once_a_frame_later()
    {
        var native = new ScriptedNativePlatform().Returns(MobileServices.IsInterstitialReadyMethod, true);
        using World world = AdWorld(native);
        AdManager ads = Expect.NotNull(ServicesFixture.Root(world).AdManager);
        int calls = 0;

        AdStatus status = Expect.NotNull(ads.ShowInterstitialAd(() => calls++));
        Assert.Equal(1, Count(world, MobileServices.ShowInterstitialMethod));
        Assert.False(status.Closed);

        // The completion is raised from the native side, so the test waits for its delivery before
        // stepping. The first step marks the status closed and the second runs the callback, hence
        // 0 calls and then 1.
        native.Raise(new NativeCallback(MobileServices.ClassName, MobileServices.InterstitialCompleted, ["network-a", "Default"]));
        Assert.True(native.WaitUntilDelivered(TimeSpan.FromSeconds(30)));
        world.Step();
        Assert.True(status.Closed);
        Assert.Equal(0, calls);
        world.Step();
        Assert.Equal(1, calls);

        // A second completion, under the delayed network name, finds the callback already used, so
        // the count stays at 1.
        ads.InterstitialAdCompletedHandler(AdManager.DelayedNetwork, "Default");
        world.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Before_consent_no_advert_is_loaded_or_shown()
    {
        // The platform reports an advert as ready and the consent preference is left unset, so
        // missing consent is the only thing here that can hold the advert back.
        var native = new ScriptedNativePlatform().Returns(MobileServices.IsInterstitialReadyMethod, true);
        var world = GameTestWorld.Create();
        using (world)
        {
            world.SetService(new NativeBridge(world, native));
            AdManager ads = Expect.NotNull(ServicesFixture.Root(world).AdManager);

            Assert.Null(ads.ShowInterstitialAd(() => { }));
            Assert.Equal(0, Count(world, MobileServices.LoadInterstitial));
            Assert.Equal(0, Count(world, MobileServices.ShowInterstitialMethod));
        }
    }

    private static World AdWorld(ScriptedNativePlatform native)
    {
        World world = GameTestWorld.Create();
        world.SetService(new NativeBridge(world, native));
        world.Preferences.SetInt(QuabPlugin.UI.ConsentDemo.ConsentDialog.CONSENT_AGREEMENT, 1);
        return world;
    }

    /// <summary>
    /// Counts recorded native calls by method name alone, whatever their class or arguments.
    /// </summary>
    private static int Count(World world, string method)
    {
        int count = 0;
        foreach (NativeCall call in world.Native.Calls)
        {
            if (call.Method == method)
            {
                count++;
            }
        }

        return count;
    }
}
