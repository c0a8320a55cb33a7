using System.Text.Json.Nodes;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.SceneFlow;

namespace PlayIsles.Game.Tests.Shell;

public sealed class HomeScreenTests
{
    [Theory]
    [InlineData("open settings", true, false, false)]
    [InlineData("close settings", false, true, false)]
    [InlineData("open reset panel", false, true, true)]
    [InlineData("close reset panel", false, true, false)]
    [InlineData("settings", false, true, false)]
    [InlineData("ftp://elsewhere", false, true, false)]
    public void Commands_switch_the_panels_and_unknown_ones_do_nothing(string command, bool settings, bool main, bool reset)
    {
        using var world = GameTestWorld.Create();
        HomeScreenPlayBtn home = Home(world);

        home.OnButtonClick(command);

        Assert.Equal(settings, Expect.NotNull(home.settingsButtons).ActiveSelf);
        Assert.Equal(main, Expect.NotNull(home.otherButtons).ActiveSelf);
        Assert.Equal(reset, Expect.NotNull(home.resetPanel).ActiveSelf);
        Assert.Empty(world.App.OpenedUrls);
    }

    [Theory]
    [InlineData(2027, 1, 1, true)]
    [InlineData(2026, 12, 31, true)]
    [InlineData(2027, 2, 1, false)]
    [InlineData(2026, 11, 30, false)]
    public void Snow_falls_in_December_and_January(int year, int month, int day, bool snow)
    {
        using var world = GameTestWorld.Create(GameTestWorld.Options with { Device = new DeviceOptions { LocalTimeAtStart = new DateTime(year, month, day, 12, 0, 0) } });
        HomeScreenPlayBtn home = Home(world);

        Assert.Equal(snow, Expect.NotNull(home.snowFall).ActiveSelf);
    }

    [Fact]
    public void Two_sound_toggles_bring_the_volume_and_the_buttons_back()
    {
        using var world = GameTestWorld.Create();
        HomeScreenPlayBtn home = Home(world);

        home.ToggleSound();
        Assert.Equal(0, world.Preferences.GetInt(GameManager_2.GLOBAL_VOLUME_KEY, 1));
        Assert.Equal(0f, world.Audio.MasterVolume);
        Assert.True(Expect.NotNull(home.musicOff).ActiveSelf);
        Assert.False(Expect.NotNull(home.musicOn).ActiveSelf);

        home.ToggleSound();
        Assert.Equal(1, world.Preferences.GetInt(GameManager_2.GLOBAL_VOLUME_KEY, 0));
        Assert.Equal(1f, world.Audio.MasterVolume);
        Assert.True(home.musicOn.ActiveSelf);
        Assert.False(home.musicOff.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "{}")]
    [InlineData(true, """{"nextSceneType":"SCENE_SELECTION","worldName":"BrackwellTown","bundleName":"Bundle_4"}""")]
    public void Play_opens_the_world_selection_or_in_a_single_island_build_that_island(bool individual, string config)
    {
        using var fixture = new SceneFlowFixture();
        HomeScreenPlayBtn home = Home(fixture.World);
        home.sceneName = "WorldSelection";
        home.isIndividualApp = individual;
        home._islandName = IslandNames.BrackwellTown;
        home.bundleName = "Bundle_4";
        home.islandName = home._islandName.ToString();

        home.StartGame();

        (string name, JsonNode? stored) = fixture.Manager.historyS.Peek();
        Assert.Equal("WorldSelection", name);
        Assert.Equal(config, JsonHelper.ToCompactString(Expect.NotNull(stored)));
    }

    private static HomeScreenPlayBtn Home(World world)
    {
        SceneNode root = world.CreateNode("Home");
        root.SetActive(false);
        HomeScreenPlayBtn home = root.AddComponent<HomeScreenPlayBtn>();
        home.settingsButtons = world.CreateNode("Settings", root);
        home.settingsButtons.SetActive(false);
        home.otherButtons = world.CreateNode("Main", root);
        home.resetPanel = world.CreateNode("Reset", root);
        home.resetAnim = world.CreateNode("All Clean", root);
        home.snowFall = world.CreateNode("Snow", root);
        home.musicOn = world.CreateNode("On", root);
        home.musicOff = world.CreateNode("Off", root);
        root.SetActive(true);
        world.Step();
        return home;
    }
}
