using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped playground played headless as a child would, then left and entered again twice.</summary>
public sealed class GrindlewickPlaygroundRunTests
{
    internal const string Scene = "GrindlewickPlayground";
    private const string TicketGuid = "f6172839405162738495a6b7c8d9e0f6";

    [Fact]
    public void The_bench_table_ticket_machine_and_trampoline_keep_what_was_put_on_them_over_two_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);

        IOBench bench = content.Find<IOBench>("Bench");
        IOSimple teddy = content.Find<IOSimple>("Teddy Bear");
        DragBottomTo(content, teddy, new Vector2(bench.Node.Position.X, bench.Top - 0.2f), settleFrames: 60);
        Assert.Same(bench, teddy.parent);

        IETableTop top = content.Find<IETableTop>("Top");
        IOSimple cup = content.Find<IOSimple>("Cup");
        InView(content, top.Node.Position);
        DragBottomTo(content, cup, new Vector2(top.Node.Position.X + 0.5f, top.Top - 0.1f), settleFrames: 60);
        Assert.Same(top, cup.parent);

        TicketMachine machine = content.Find<TicketMachine>("Ticket Machine");
        InView(content, machine.Node.Position);
        TapWorld(content, machine.Node.Position + new Vector3(0f, 1.4f, 0f));
        content.World.Step(70);
        IObject ticket = Assert.Single(Tickets(content));
        Assert.Equal("ticket", ticket.Name);
        Assert.Same(machine, ticket.parent);
        DragBottomTo(content, ticket, new Vector2(machine.Node.Position.X - 1.5f, -4f), settleFrames: 60);
        Assert.Null(ticket.parent);

        IETrampoline trampoline = content.Find<IETrampoline>("Trampoline");
        InView(content, trampoline.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(trampoline.Node.Position.X + 2f, -4f, 10f));
        DragBottomTo(content, kid, new Vector2(trampoline.Node.Position.X, trampoline.Top - 0.2f), settleFrames: 60);
        Assert.Same(trampoline, kid.parent);
        Assert.Equal(CharacterState.TRAMPOLINE, kid.CurrentStateName);

        for (int visit = 0; visit < 2; visit++)
        {
            LeavePlayroom(content);
            Open(content);

            bench = content.Find<IOBench>("Bench");
            Assert.Same(bench, Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Teddy Bear").parent);
            Assert.IsType<IETableTop>(Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Cup").parent);
            Assert.Null(Assert.Single(Tickets(content)).parent);
            trampoline = content.Find<IETrampoline>("Trampoline");
            CharacterBehaviour back = Assert.Single(content.World.FindAll<CharacterBehaviour>(), static c => c.prefabGuid == PlayroomCharacterTests.KidGuid && c.Node.ActiveInHierarchy && c.parent != null && c.parent.id == ID.TRAMPOLINE);
            Assert.Same(trampoline, back.parent);
            foreach (string name in new[] { "Bench", "Trampoline", "Picnic Table", "Boat Ride", "Ticket Machine", "Space Toilet", "Pineapple", "Ball" })
            {
                Assert.Single(content.World.FindAll<IObject>(), o => o.Name == name && o.Node.ActiveInHierarchy);
            }
        }
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);

    private static List<IObject> Tickets(ContentWorld content) =>
        [.. content.World.FindAll<IObject>().Where(static o => o.prefabGuid == TicketGuid && o.Node.ActiveInHierarchy)];
}
