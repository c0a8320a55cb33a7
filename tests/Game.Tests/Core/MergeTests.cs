/*
 * Checks how merge rules are matched and what a merge leaves behind. Each test puts its rules on
 * the loader, creates the scene and calls MergredID directly with two kinds and two objects, so no
 * drag or walk is involved.
 */
using System.Numerics;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

public class MergeTests
{
    /// <summary>
    /// The WALL rule fits neither case, while the second and third rules both fit both cases
    /// because roles may be swapped. Tea must come out each time, since its rule stands before the
    /// kettle's.
    /// </summary>
    [Theory]
    [InlineData(ID.GROUND, ID.SIMPLE)]
    [InlineData(ID.SIMPLE, ID.GROUND)]
    public void A_rule_matches_its_kinds_in_either_role_and_the_first_matching_rule_wins(int interacteeKind, int interactorKind)
    {
        using World world = CoreWorld.Create();
        AssetLoader loader = world.OpenBundle();
        loader.mergerScriptableObject = new MergerScriptable
        {
            mergerItems =
            [
                new MergeItems { A_ID = ID.WALL, B_ID = ID.SIMPLE, output = Catalogue.CupPath },
                new MergeItems { A_ID = ID.GROUND, B_ID = ID.SIMPLE, output = Catalogue.TeaPath },
                new MergeItems { A_ID = ID.SIMPLE, B_ID = ID.GROUND, output = Catalogue.KettlePath },
            ],
        };
        CoreScene scene = CoreScene.Create(world);
        ProbeObject dough = scene.Probe("dough", Vector3.Zero, Vector2.One);
        dough.kind = interacteeKind;
        ProbeObject oven = scene.Probe("oven", new Vector3(2f, -1f, 4f), Vector2.One);
        oven.kind = interactorKind;
        // Removes the setup's lines, so the messages checked below come from the merge.
        world.Log.Clear();

        Assert.NotNull(Expect.NotNull(scene.System.mergerSystem).MergredID(interacteeKind, interactorKind, dough, oven));

        Trinket made = Assert.Single(scene.Root.GetComponentsInChildren<Trinket>());
        Assert.Equal(Catalogue.TeaGuid, made.prefabGuid);
        // The product takes the place of the second object, the oven, including its depth.
        Assert.Equal(new Vector3(2f, -1f, 4f), made.Node.Position);
        Assert.Same(scene.System, made.iSystem);
        Assert.False(dough.Node.ActiveSelf);
        Assert.False(oven.Node.ActiveSelf);
        Assert.Contains("return item is True", world.Log.Lines.Select(static l => l.Message));
        Assert.Contains("ITEM: " + Catalogue.TeaPath, world.Log.Lines.Select(static l => l.Message));
    }

    /// <summary>
    /// SIMPLE with SIMPLE meets just one half of the rule, which is not enough. The result is null,
    /// both objects stay active and the log ends with the False line.
    /// </summary>
    [Fact]
    public void Kinds_no_rule_lists_merge_into_nothing()
    {
        using World world = CoreWorld.Create();
        AssetLoader loader = world.OpenBundle();
        loader.mergerScriptableObject = new MergerScriptable
        {
            mergerItems = [new MergeItems { A_ID = ID.GROUND, B_ID = ID.SIMPLE, output = Catalogue.TeaPath }],
        };
        CoreScene scene = CoreScene.Create(world);
        ProbeObject dough = scene.Probe("dough", Vector3.Zero, Vector2.One);
        ProbeObject oven = scene.Probe("oven", new Vector3(2f, -1f, 4f), Vector2.One);

        Assert.Null(Expect.NotNull(scene.System.mergerSystem).MergredID(ID.SIMPLE, ID.SIMPLE, dough, oven));

        Assert.True(dough.Node.ActiveSelf);
        Assert.True(oven.Node.ActiveSelf);
        Assert.Equal("return item is False", world.Log.Lines[^1].Message);
    }
}
