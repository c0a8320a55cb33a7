/*
 * Plays a full drag and a save round trip: a cup is dragged onto a table in one world, and a
 * second world over the same data folder must show it there again. Kitchen builds both scenes but
 * furnishes just the first, so items found in the second come from the stored scene. Both loads
 * must use the same scene id, and the first scene must be unloaded before the second world starts.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

public class EndToEndTests
{
    private static readonly Vector3 TablePosition = new(2f, -2f, 10f);

    [Fact]
    public void A_cup_dragged_onto_the_table_is_on_the_table_again_when_the_scene_comes_back()
    {
        using var folder = new TestFolder("core");
        string data = folder.Path;
        Vector3 placed;
        using (World world = CoreWorld.Create(data))
        {
            // Has to come before Kitchen, which fetches its furniture through the loader instance.
            world.OpenBundle();
            CoreScene scene = Kitchen(world, furnish: true);
            scene.Load(new JsonObject { ["sceneId"] = "kitchen", ["playMode"] = true });
            IETableTop table = Expect.NotNull(Expect.NotNull(scene.Root.FindChild("Table")).GetComponent<IETableTop>());
            Trinket cup = Single(scene, Catalogue.CupGuid);
            // On the floor, depth follows the lower edge: a bottom at -4 would give z 1, so lower
            // objects come out in front.
            Assert.Equal(cup.Bottom + 5f, cup.Node.Position.Z, 4);

            // The cup rides 1.5 units above the finger once lifted; the finger stops under the table top.
            world.Touch(0).AtWorld(new Vector2(-3f, -4f)).MoveToWorld(new Vector2(2f, -3.4f), 20).Hold(60).Release();
            world.Step(5);

            Assert.Same(table, cup.Parent);
            Assert.Same(table.Node, cup.Node.Parent);
            // The cup lands at the finger's x of 2 and at y -3.4 + 1.5 = -1.9, which is on the
            // table although the finger is not.
            Assert.InRange(cup.Node.Position.X, 1.99f, 2.01f);
            Assert.InRange(cup.Node.Position.Y, -1.91f, -1.89f);
            // Once on the table, depth comes from the table's own order instead of the floor rule,
            // and stays between startZ and the table's z of 10.
            Assert.Equal(table.GetZOrder(cup.Bottom), cup.Node.Position.Z, 4);
            Assert.InRange(cup.Node.Position.Z, table.startZ, TablePosition.Z);
            placed = cup.Node.Position;

            scene.System.OnSceneUnload();
        }

        using (World world = CoreWorld.Create(data))
        {
            world.OpenBundle();
            CoreScene scene = Kitchen(world, furnish: false);
            scene.Load(new JsonObject { ["sceneId"] = "kitchen", ["playMode"] = true });

            IETableTop table = Expect.NotNull(Expect.NotNull(scene.Root.FindChild("Table")).GetComponent<IETableTop>());
            Trinket cup = Single(scene, Catalogue.CupGuid);
            Assert.Same(table, cup.Parent);
            Assert.Same(table.Node, cup.Node.Parent);
            Assert.Equal(placed.X, cup.Node.Position.X, 4);
            Assert.Equal(placed.Y, cup.Node.Position.Y, 4);
            Assert.Equal(placed.Z, cup.Node.Position.Z, 4);
            // The untouched items return to the scene root, so the table parent is stored per
            // item.
            Assert.Same(scene.Root, Single(scene, Catalogue.KettleGuid).Node.Parent);
            Assert.Same(scene.Root, Single(scene, Catalogue.TeaGuid).Node.Parent);
        }
    }

    /// <summary>A kitchen: the main ground with its bottom at the view's bottom, a table top, and (when furnished) a cup, a kettle and a pot of tea on the floor.</summary>
    private static CoreScene Kitchen(World world, bool furnish) =>
        CoreScene.Create<IEMainGround>(world, new Vector3(0f, 20f, 50f), scene =>
        {
            IETableTop table = scene.AddEntity<IETableTop>("Table", TablePosition, new Vector2(4f, 1f));
            table.width = 4f;
            table.height = 1f;
            table.depth = 1f;
            if (!furnish)
            {
                return;
            }

            foreach ((string guid, float x) in new[] { (Catalogue.CupGuid, -3f), (Catalogue.KettleGuid, -1f), (Catalogue.TeaGuid, 4.3f) })
            {
                IObject template = Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<IObject>(guid));
                world.Instantiate(template, scene.Root, new Vector3(x, -4f, 0f));
            }
        });

    /// <summary>
    /// Fails on a second match as well as on none, so an item restored twice is caught.
    /// </summary>
    private static Trinket Single(CoreScene scene, string guid) =>
        Assert.Single(scene.Root.GetComponentsInChildren<Trinket>(), t => t.prefabGuid == guid);
}
