/*
 * Checks that instantiating a template yields independent copies whose internal references point
 * inside the copy, while references to other assets stay shared. Each test builds a fresh content
 * world and gets its template either from the resource folder or from live nodes through
 * Template.FromNode. It then compares the copies with the template's prototype, Template.Root,
 * which is a node tree kept out of the scenes. The later tests edit or destroy that prototype to
 * pin down what the next copy sees.
 */
using System.Numerics;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Assets;

public sealed class TemplateTests
{
    [Fact]
    public void A_template_instantiated_twice_remaps_internal_references_and_keeps_external_ones()
    {
        using World world = ContentWorld.Create();
        Template apple = Expect.NotNull(world.Resources.Load<Template>("Food/Apple"));

        SceneNode first = world.Instantiate(apple);
        SceneNode second = world.Instantiate(apple, position: new Vector3(3f, 0f, 0f));

        Assert.Equal(("Apple(Clone)", "Apple(Clone)", "Food"), (first.Name, second.Name, first.Tag));
        Assert.Equal("Stem", first.GetChild(0).Name);
        Assert.Equal(new Vector3(3f, 0f, 0f), second.Position);
        // Both copies go through the same checks, because a remapping that worked only for the
        // first copy, or that pointed the second copy into the first, would fail here on identity.
        foreach (SceneNode copy in new[] { first, second })
        {
            Holder holder = Expect.NotNull(copy.GetComponent<Holder>());
            SceneNode stem = copy.GetChild(0);
            Assert.Same(stem, holder.target);
            Assert.Same(copy.GetComponent<Fruit>(), holder.fruit);
            Assert.Same(stem.GetComponent<Holder>(), holder.partner);
            Assert.Same(copy, Expect.NotNull(stem.GetComponent<Holder>()).target);
            // The null entry must survive as null in its own slot; dropping it would shorten the
            // list and shift whatever follows.
            Assert.Equal([stem, copy, null], holder.stops);

            // From here on the references lead out of the copied tree, so they must be the very
            // instances the resource cache returns, not copies of them.
            Assert.Same(world.Resources.Load<Sprite>("Food/Apple"), holder.icon);
            Assert.Same(world.Resources.Load<FruitTable>("Tables/Fruit"), holder.table);
            Assert.Same(world.Resources.Load<Template>("Food/Pear"), holder.spawn);
            Assert.Same(Expect.NotNull(world.Resources.Load<Template>("Food/Pear")).Root, holder.spawnRoot);
            Assert.Equal(["Stem"], holder.Created);
        }

        Assert.NotSame(first.GetChild(0), second.GetChild(0));
        Assert.Equal(("apple", 5), (Expect.NotNull(first.GetComponent<Fruit>()).label, Expect.NotNull(first.GetComponent<Fruit>()).seeds));
    }

    [Fact]
    public void The_prototype_stays_outside_every_scene_and_never_goes_live()
    {
        using World world = ContentWorld.Create();
        Template apple = Expect.NotNull(world.Resources.Load<Template>("Food/Apple"));

        world.Instantiate(apple);
        world.Step(2);

        Assert.Null(apple.Root.Scene);
        Assert.False(apple.Root.ActiveInHierarchy);
        // The copy's holder records a name in Created when it goes live, as the first test shows,
        // so an empty list here proves that the prototype's callbacks did not run.
        Assert.Empty(Expect.NotNull(apple.Root.GetComponent<Holder>()).Created);
        Assert.DoesNotContain(apple.Root, world.EnumerateNodes(includeInactive: true));
        // Two Fruit components exist by now, the prototype's and the copy's, yet the search may
        // find only the copy's, even with inactive nodes included.
        Assert.Single(world.FindAll<Fruit>(includeInactive: true));
    }

    [Fact]
    public void Changing_a_copy_leaves_the_template_and_other_copies_alone()
    {
        using World world = ContentWorld.Create();
        Template apple = Expect.NotNull(world.Resources.Load<Template>("Food/Apple"));
        SceneNode first = world.Instantiate(apple);

        // The list is changed in place, not replaced, so a list shared between copy and prototype
        // would show up as a count of 1 in the second copy.
        Expect.NotNull(first.GetComponent<Fruit>()).counts.Add(9);
        Expect.NotNull(first.GetComponent<Fruit>()).label = "bitten";
        SceneNode second = world.Instantiate(apple);

        Assert.Equal(("apple", 0), (Expect.NotNull(second.GetComponent<Fruit>()).label, Expect.NotNull(second.GetComponent<Fruit>()).counts.Count));
        Assert.Equal("apple", Expect.NotNull(apple.Root.GetComponent<Fruit>()).label);
    }

    [Fact]
    public void A_template_made_from_live_nodes_copies_them_with_their_references()
    {
        using World world = ContentWorld.Create();
        SceneNode source = world.CreateNode("Crate");
        SceneNode lid = world.CreateNode("Lid", source);
        Holder holder = source.AddComponent<Holder>();
        holder.target = lid;
        // Scratch is set to 5 on the source but expected to be 0 in the copy, which makes it the
        // example of state that copying leaves behind.
        source.AddComponent<Fruit>().Scratch = 5;

        Template template = Template.FromNode(source);
        // With the source gone before the first copy is made, the copy can only come from nodes
        // the template holds itself.
        world.DestroyImmediate(source);
        SceneNode copy = template.Instantiate(parent: world.CreateNode("Stack"));

        Assert.Equal(("Crate", "Crate(Clone)", "Stack"), (template.Root.Name, copy.Name, Expect.NotNull(copy.Parent).Name));
        Assert.Same(copy.GetChild(0), Expect.NotNull(copy.GetComponent<Holder>()).target);
        Assert.Equal(0, Expect.NotNull(copy.GetComponent<Fruit>()).Scratch);
        Assert.Equal(["Lid"], Expect.NotNull(copy.GetComponent<Holder>()).Created);
    }

    [Fact]
    public void A_template_changed_between_copies_is_copied_as_it_now_is()
    {
        using World world = ContentWorld.Create();
        SceneNode source = world.CreateNode("Crate");
        world.CreateNode("Lid", source).AddComponent<Fruit>();
        source.AddComponent<Holder>();
        Template template = Template.FromNode(source);
        // This copy is made before the edits on purpose: if instantiation reused anything worked
        // out for the first copy, the second would still show the lid.
        SceneNode before = template.Instantiate();

        SceneNode prototype = template.Root;
        world.DestroyImmediate(prototype.GetChild(0));
        SceneNode handle = world.CreateNode("Handle", prototype);
        // Handle and crate now refer to each other, so the copy has to resolve references both up
        // and down the tree.
        handle.AddComponent<Holder>().target = prototype;
        prototype.AddComponent<Fruit>().label = "crate";
        Expect.NotNull(prototype.GetComponent<Holder>()).target = handle;
        SceneNode after = template.Instantiate();

        Assert.Equal("Lid", Assert.Single(before.Children).Name);
        Assert.Equal("Handle", Assert.Single(after.Children).Name);
        Assert.Equal("crate", Expect.NotNull(after.GetComponent<Fruit>()).label);
        Assert.Same(after, Expect.NotNull(after.GetChild(0).GetComponent<Holder>()).target);
        Assert.Same(after.GetChild(0), Expect.NotNull(after.GetComponent<Holder>()).target);
        Assert.Same(template.Root, prototype);
    }

    [Fact]
    public void Destroying_a_template_destroys_its_prototype()
    {
        using World world = ContentWorld.Create();
        Template template = Template.FromNode(world.CreateNode("Crate"));
        SceneNode prototype = template.Root;

        world.DestroyImmediate(template);

        Assert.True(prototype.IsDestroyed);
        // The template is destroyed along with its prototype, and instantiating it then throws
        // instead of returning an empty node.
        Assert.Throws<ArgumentException>(() => world.Instantiate(template));
    }
}
