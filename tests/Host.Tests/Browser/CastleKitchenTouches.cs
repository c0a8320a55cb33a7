using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core.Entities;
using PlayIsles.Engine;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>What the castle kitchen's browser tests share: entering the kitchen and finding its things.</summary>
internal static class CastleKitchenTouches
{
    public const string Scene = "CastleKitchen";

    /// <summary>Opens the kitchen from its tile and waits until it is laid out.</summary>
    public static async Task EnterAsync(RunningHost host, BrowserSession browser, int width, int height)
    {
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOLadle_Brackwell>().Exists(static l => l.parent is IECutleryStand_Brackwell && l.moveCoroutine == null)), "the kitchen to be laid out");
    }

    /// <summary>The object the dispenser handed to the finger, or the dispenser itself until it has.</summary>
    public static IObject Dispensed(World world, string dispenser)
    {
        IObject? held = world.FindAll<IObject>().Find(o => o.Name == dispenser && o.IsSelected && !o.IsStatic);
        return held != null ? held : Named<IOSpawnObject_Brackwell>(world, dispenser);
    }

    public static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
