using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Game.Bench;

/// <summary>
/// A world over the shipped content, started from the first scene of the build list and walked
/// through the home screen to the scene selection, then into one scene as a child would tap it.
/// </summary>
public static class ShippedGame
{
    private const int FrameLimit = 3000;

    /// <summary>Finds the shipped content folder above the benchmark's binaries.</summary>
    public static string ContentFolder()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("No content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>A fresh world over the shipped content with its build list loaded, consent given.</summary>
    public static World Create(string storage)
    {
        string content = ContentFolder();
        World world = GameWorld.Create(GameWorld.Options(content) with { PersistentDataPath = storage });
        BuildList.Load(world, Path.Combine(content, "build.json"));
        world.Preferences.SetString(QuabPlugin.UI.ConsentDemo.ConsentDialog.CONSENT_AGREEMENT, "agreed");
        return world;
    }

    /// <summary>Starts the game, reaches the scene selection of the island of <paramref name="scene"/> and taps it.</summary>
    public static void EnterScene(World world, string scene)
    {
        ReachSceneSelection(world, scene);
        TapScene(world, scene);
    }

    /// <summary>Starts the game and goes from the home screen to the scene selection that holds <paramref name="scene"/>'s tile.</summary>
    public static void ReachSceneSelection(World world, string scene)
    {
        SceneOperation start = world.Scenes.LoadAsync(0);
        StepWhile(world, () => !start.IsDone || world.Scenes.ActiveScene.Name != "HomeScreen", "HomeScreen");
        world.Step();
        string selection;
        using (world.Enter())
        {
            selection = GameManager_2.GameSceneData!.gamesss.Single(island => island.sceneName.Exists(entry => entry.sceneName == scene)).levelSelectScene;
            GameManager_2.LoadScene(selection, null);
        }

        world.Step();
        StepWhile(world, () => SceneBuilder.Instance && SceneBuilder.Instance!.IsSceneLoading, selection);
    }

    /// <summary>Taps <paramref name="scene"/>'s tile on the scene selection and steps until it has loaded.</summary>
    public static void TapScene(World world, string scene)
    {
        using (world.Enter())
        {
            world.FindAll<SceneSelectionItem>().Single(t => t.Name == scene).OnTap(Vector2.Zero, 0);
        }

        world.Step();
        StepWhile(world, () => SceneBuilder.Instance && SceneBuilder.Instance!.IsSceneLoading, scene);
        if (world.Scenes.ActiveScene.Name != scene)
        {
            throw new InvalidOperationException("Expected to stand in " + scene + " but stand in " + world.Scenes.ActiveScene.Name + ".");
        }
    }

    private static void StepWhile(World world, Func<bool> condition, string awaited)
    {
        for (int frame = 0; condition(); frame++)
        {
            if (frame == FrameLimit)
            {
                throw new InvalidOperationException(awaited + " did not come up.");
            }

            world.Step();
        }
    }
}
