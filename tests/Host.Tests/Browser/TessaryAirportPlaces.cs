/*
 * Waits for the airport hall to be ready and finds the things in it that the browser tests touch.
 * EnterAsync comes first, since the finders expect a laid-out hall. Each finder takes the game's
 * World, so it is meant to run inside a frame call such as host.Frames.InvokeAsync. Those ending
 * in Single throw when there is no match or more than one, so a changed hall shows up at the
 * lookup.
 */
using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;
using Tessary2;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>What the airport's browser tests find in the hall, and how they enter it.</summary>
internal static class TessaryAirportPlaces
{
    internal const string AirportScene = "TessaryAirport";

    /// <summary>Enters the hall from its tile and waits until it is laid out and the loading panel has gone.</summary>
    internal static async Task EnterAsync(RunningHost host, BrowserSession browser, int width, int height)
    {
        await SceneTouches.EnterFromSelectionAsync(host, browser, AirportScene, width, height);
        // One gift paper and two bags stand for a finished layout; fewer means that objects are
        // still being created.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOGiftPaper>().Count == 1 && world.FindAll<ZR2_IOBag>().Count == 2), "the airport to be laid out");
        // The pattern also passes when loadingPanel is null, so a panel that no longer exists
        // counts as gone.
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => SceneBuilder.Instance!.loadingPanel is not { ActiveInHierarchy: true }), "the loading panel to go");
    }

    internal const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";

    /// <summary>
    /// Searches the gameplay's paletteObjects instead of the world, and matches by guid.
    /// </summary>
    internal static CharacterBehaviour Kid(World world) =>
        Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<CharacterBehaviour>().Single(static c => c.PreferredGuid == KidGuid);

    internal static List<Lorvik.Tessary2.IOTowel> Towels(World world) => world.FindAll<Lorvik.Tessary2.IOTowel>().OrderBy(static t => t.StartPosition.X).ToList();

    internal static IOFood Juice(World world) => world.FindAll<IOFood>(includeInactive: true).Single(static f => f.Name == "JuiceBox");

    internal static ZR2_IOBag FirstBag(World world) => world.FindAll<ZR2_IOBag>().Where(static b => b.Name == "Bag").OrderBy(static b => b.StartPosition.X).First();

    /// <summary>
    /// Last of the same ordering as FirstBag; were just one bag named "Bag", both would return it.
    /// </summary>
    internal static ZR2_IOBag OtherBag(World world) => world.FindAll<ZR2_IOBag>().Where(static b => b.Name == "Bag").OrderBy(static b => b.StartPosition.X).Last();

    internal static IObject Suitcase(World world) => world.FindAll<IObject>(includeInactive: true).Single(static o => o.Name == "Suitcase");

    internal static IEAirplaneShelf Shelf(World world) => Named<IEAirplaneShelf>(world, "Overhead Shelf");

    internal static IECharacterScan Scanner(World world) => Named<IECharacterScan>(world, "Body Scanner");

    internal static IOGiftPaper Paper(World world) => world.FindAll<IOGiftPaper>().Single();

    internal static IOConveyorBelt Belt(World world) => Named<IOConveyorBelt>(world, "Till Belt");

    internal static IOPayment Terminal(World world) => Named<IOPayment>(world, "Card Terminal");

    /// <summary>
    /// Type and name must both match, and unlike Juice it does not ask for inactive objects.
    /// </summary>
    internal static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
