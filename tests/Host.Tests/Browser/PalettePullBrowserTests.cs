using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>Characters pulled out of the palette's strip by a child's finger into the playroom's bed and onto its floor (the palette's own test walks putting them back).</summary>
[Collection(BrowserCollectionL.Name)]
public sealed class PalettePullBrowserTests(SharedChromium chromium)
{
    private const int Width = 1440;
    private const int Height = 640;

    [BrowserFact]
    public async Task A_character_pulled_from_the_palette_lies_in_the_bed_and_stands_on_the_floor_in_reach()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Playroom", Width, Height);
        await PaletteTouches.ShowAsync(host, browser);
        string guid = await PaletteTouches.FirstCharacterAsync(host);

        await PaletteBrowserTests.PullSixAsync(host, browser, guid, "a character pulled into the bed", static world => world.FindAll<IEBed>().Single().Node, _ =>
            PaletteTouches.Placed(guid) is { parent: IEBed, CurrentStateName: CharacterState.SLEEP } ? null : PlayroomDrops.HolderOf(Expect.NotNull(PaletteTouches.Placed(guid))), putBackByTouch: false);
        await PaletteBrowserTests.PullSixAsync(host, browser, guid, "a character pulled onto the floor", static world => world.FindAll<IEMainGround>().Single().Node, world =>
        {
            CharacterBehaviour placed = Expect.NotNull(PaletteTouches.Placed(guid));
            // Let go over the bed's picture at the back of the floor, it is put to bed.
            return (placed is { CurrentStateName: CharacterState.STAND, parent: null } || placed.parent is IEBed) && InReach(world, placed) is null ? null : $"{PlayroomDrops.HolderOf(placed)}, {placed.CurrentStateName}, {InReach(world, placed)}";
        }, putBackByTouch: false);
    }

    /// <summary>What keeps the character out of a finger's reach: its box past the room's sides or the view's bottom and top edges; none when it is in reach.</summary>
    private static string? InReach(World world, CharacterBehaviour character)
    {
        IEMainGround ground = world.FindAll<IEMainGround>().Single();
        return character.Left < ground.leftLimit - 0.01f || character.Right > ground.rightLimit + 0.01f || character.Bottom < ground.bottomLimit - 0.01f || character.Top > ground.topLimit + 0.01f
            ? $"its box {character.Left:0.00}..{character.Right:0.00} x {character.Bottom:0.00}..{character.Top:0.00} leaves the room's {ground.leftLimit:0.00}..{ground.rightLimit:0.00} x {ground.bottomLimit:0.00}..{ground.topLimit:0.00}"
            : null;
    }
}
