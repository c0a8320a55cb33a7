using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;
using Tessary2;

using static PlayIsles.Host.Tests.Browser.TessaryAirportPlaces;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The airport's floor in the page, played by touch: the towels, the toy car, the luggage trolley and the body scanner, each heard.</summary>
[Collection(BrowserCollectionG.Name)]
public sealed class TessaryAirportFloorBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task A_finger_stacks_a_towel_drives_the_car_rolls_the_trolley_and_puts_a_kid_in_the_scanner_each_heard()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds sounds = PageSounds.Watch(browser);
        await TessaryAirportPlaces.EnterAsync(host, browser, 1280, 720);

        // A towel laid low over the other stacks on it; the car driven and the trolley rolled are heard.
        await SceneTouches.ViewAsync(host, 0f);
        await SceneTouches.CarryThroughAsync(host, browser, static w => Towels(w)[1], (static w => Towels(w)[0] is var t ? new Vector2(t.Position.X, t.Position.Y + 0.1f) : default, 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Towels(w) is var t && MathF.Abs(t[1].Position.X - t[0].Position.X) < 0.01f && t[1].Position.Y > t[0].Position.Y), "a towel to lie on the other");
        float carFrom = await host.Frames.InvokeAsync(static w => Named<IOCar>(w, "Car").Position.X);
        int beforeCar = sounds.Mark();
        await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOCar>(w, "Car"), (static w => Named<IOCar>(w, "Car") is var c ? new Vector2(4.5f, c.Position.Y) : default, 0));
        Assert.True(await host.Frames.InvokeAsync(w => Named<IOCar>(w, "Car").Position.X > carFrom + 1f && Named<IOCar>(w, "Car").wheels[0].Node.LocalRotation != System.Numerics.Quaternion.Identity), "The car did not drive with its wheels turning.");
        await sounds.HeardAsync("tractor loop", beforeCar, "the car's motor to be heard");
        int beforeTrolley = sounds.Mark();
        await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOTrolley>(w, "Trolley"), (static w => Named<IOTrolley>(w, "Trolley") is var t ? new Vector2(-2f, t.Position.Y) : default, 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOTrolley>(w, "Trolley").Position.X > -2.2f), "the trolley to roll");
        await sounds.HeardAsync("trolley", beforeTrolley, "the trolley's wheels to be heard");

        // A kid let go over the body scanner is scanned, with the scanner's hum; lifted out, it is let go over it
        // again. The scanner's box (the arch a kid stands in) reaches higher than its picture: let go a unit
        // over that too, in front of the wall, she is passed down into it, not sent to its foot.
        await SceneTouches.ViewAsync(host, -8f);
        await host.Frames.InvokeAsync(static _ => PlayroomDrops.BringIn<CharacterBehaviour>(KidGuid, new Vector3(-9.5f, -2.6f, 20f)));
        var overTheBox = ChildDrop.All.Where(static d => d.Above > 0f).Select(static d => (Drop: d, OverBox: true));
        foreach ((ChildDrop drop, bool overBox) in ChildDrop.All.Select(static d => (Drop: d, OverBox: false)).Concat(overTheBox))
        {
            int beforeScan = sounds.Mark();
            await SceneTouches.DropLikeChildOverAsync(host, browser, static w => Kid(w), overBox ? static w => ScannerBox(w) : static w => SceneTouches.Drawn(Scanner(w).Node), drop);
            string where = await host.Frames.InvokeAsync(static w => $"kid at {Kid(w).Position}, {PlayroomDrops.HolderOf(Kid(w))}");
            string what = overBox ? $"{drop} the scanner's box" : drop.ToString();
            await host.StepUntilAsync(static w => Scanner(w).IsOccupied() && Expect.NotNull(Scanner(w).ScnaAnim).ActiveSelf, $"the kid let go over the body scanner ({what}) to be scanned ({where})", 60);
            await sounds.HeardAsync("body scanner", beforeScan, $"the scanner to hum ({what})");
            if (drop == ChildDrop.All[0])
            {
                await BrowserArtifacts.ShootAsync(host, browser, "tessary-airport-scanned-1280x720.png");
            }
        }

        // Every clip the hall's things play is in the content.
        Assert.Empty(await host.Frames.InvokeAsync(static w => w.Log.Lines.Where(static l => l.Message.Contains("no AudioClip", StringComparison.Ordinal)).Select(static l => l.Message).ToList()));
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>The scanner's box as wide as its picture: the arch stands higher than the frame is drawn.</summary>
    private static Bounds ScannerBox(World world)
    {
        IECharacterScan scanner = Scanner(world);
        Bounds picture = SceneTouches.Drawn(scanner.Node);
        return new Bounds(new Vector3(picture.Center.X, (scanner.Bottom + scanner.Top) / 2f, 0f), new Vector3(picture.Size.X, scanner.Top - scanner.Bottom, 0f));
    }
}
