/*
 * Checks which loaded assets Resources.UnloadUnused destroys and which it keeps. Each test loads
 * assets into a fresh world, gives some of them a holder, runs the unload and then looks at
 * IsDestroyed and at what a second load returns. A kept asset comes back as the same instance, and
 * a released one as a new object. ClipCache and Hold supply holders that are not serialized
 * fields, such as private collections and running routines.
 */
using System.Collections;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Assets;

public sealed class UnloadUnusedTests
{
    /// <summary>
    /// The value hangs off a static field and not off a node, so the matching case passes only if
    /// the unload also looks at world statics.
    /// </summary>
    private static readonly WorldStatic<AudioClip?> Remembered = new();

    [Fact]
    public void Assets_no_live_object_reaches_are_released_and_load_afresh_while_reached_ones_stay()
    {
        using World world = ContentWorld.Create();
        Template apple = Expect.NotNull(world.Resources.Load<Template>("Food/Apple"));
        Sprite icon = Expect.NotNull(Expect.NotNull(apple.Root.GetComponent<Holder>()).icon);
        AudioClip chime = Expect.NotNull(world.Resources.Load<AudioClip>("Sounds/Chime"));
        // This puts the chime in a private dictionary on a live node, the only holder set up in
        // this test.
        world.CreateNode("Jukebox").AddComponent<ClipCache>().Keep("chime", chime);

        // Apple and Pear refer to each other; the cycle alone keeps neither.
        int released = world.Resources.UnloadUnused();

        Assert.Equal(7, released); // the two templates, the fruit table, the sprite, its texture, the tick and the note
        // The local variables still refer to both objects, so being released depends on what the
        // world's live objects reach, not on garbage collection.
        Assert.True(apple.IsDestroyed && icon.IsDestroyed);
        Assert.False(chime.IsDestroyed);
        Assert.Same(chime, world.Resources.Load<AudioClip>("Sounds/Chime"));
        Template again = Expect.NotNull(world.Resources.Load<Template>("Food/Apple"));
        Assert.NotSame(apple, again);
        Assert.False(again.IsDestroyed);
    }

    /// <summary>
    /// Each string selects one way of holding the tick clip. The last, "nothing", matches no case
    /// in the switch and serves as the control, without which an unload that never released a thing
    /// would pass.
    /// </summary>
    [Theory]
    [InlineData("serialized field of an inactive node")]
    [InlineData("private collection")]
    [InlineData("field declared as object")]
    [InlineData("struct field")]
    [InlineData("routine")]
    [InlineData("delayed call")]
    [InlineData("world static")]
    [InlineData("template referred to by a live one")]
    [InlineData("component of a template's prototype")]
    [InlineData("nothing")]
    public void Any_live_holder_keeps_an_asset(string holder)
    {
        using World world = ContentWorld.Create();
        AudioClip tick = Expect.NotNull(world.Resources.Load<AudioClip>("Sounds/Tick"));
        SceneNode node = world.CreateNode("Holder");
        ClipCache cache = node.AddComponent<ClipCache>();
        switch (holder)
        {
            case "serialized field of an inactive node":
                node.AddComponent<Holder>().sound = tick;
                node.SetActive(false);
                break;
            case "private collection":
                cache.Keep("tick", tick);
                break;
            case "field declared as object":
                cache.KeepAsObject(tick);
                break;
            case "struct field":
                cache.KeepInPair("tick", tick);
                break;
            case "routine":
                // The clip is held only by the iterator's own state, since Hold reads its
                // parameter again after each yield.
                cache.StartRoutine(Hold(tick));
                break;
            case "delayed call":
                // The delay of 10 seconds far outlasts the single step below, so the call is still
                // pending at the unload and only its closure holds the clip.
                cache.Invoke(() => cache.Keep("tick", tick), 10f);
                break;
            case "world static":
                Remembered.Value = tick;
                break;
            case "template referred to by a live one":
                // The node names just the Pear template; the clip has to be reached by going on
                // through what that template holds.
                node.AddComponent<Holder>().spawn = world.Resources.Load<Template>("Food/Pear");
                break;
            case "component of a template's prototype":
                // The stem's holder is below the prototype's root and, once its target is cleared, refers to nothing.
                Holder stem = Expect.NotNull(Expect.NotNull(Expect.NotNull(world.Resources.Load<Template>("Food/Apple")).Root.FindChild("Stem")).GetComponent<Holder>());
                stem.target = null;
                // The reference leads to a component deep in a prototype, so the unload must get
                // from there to the rest of the template to find the clip.
                node.AddComponent<Holder>().partner = stem;
                break;
        }

        world.Step();
        world.Resources.UnloadUnused();

        // Only the control case expects the clip to be destroyed; the other nine expect it alive.
        Assert.Equal(holder == "nothing", tick.IsDestroyed);
    }

    [Fact]
    public void Assets_of_open_bundles_are_released_and_a_copy_keeps_what_it_refers_to_but_not_its_template()
    {
        using World world = ContentWorld.Create();
        using Bundle bundle = Expect.NotNull(Bundle.Open(world, ContentWorld.Fixture("Bundles/Kitchen")));
        Template cup = Expect.NotNull(bundle.Load<Template>("Props/Cup"));
        SceneNode copy = world.Instantiate(cup);
        FruitTable table = Expect.NotNull(Expect.NotNull(copy.GetComponent<Holder>()).table);

        world.Resources.UnloadUnused();

        // Instantiating leaves no link from the copy back to its template, so the template goes
        // while the table the copy's holder refers to stays.
        Assert.True(cup.IsDestroyed);
        Assert.False(table.IsDestroyed);
        Assert.Same(table, bundle.Load<FruitTable>("Tables/Fruit"));

        // Removing the copy takes away the table's last holder, so the second unload must release
        // it.
        world.DestroyImmediate(copy);
        world.Resources.UnloadUnused();

        Assert.True(table.IsDestroyed);
        Assert.NotSame(table, bundle.Load<FruitTable>("Tables/Fruit"));
    }

    private static IEnumerator Hold(AudioClip clip)
    {
        // The loop runs until the clip compares equal to null, so the routine stays alive for as
        // long as the clip does.
        while (clip != null)
        {
            yield return null;
        }
    }

    private sealed class ClipCache : Component
    {
        private readonly Dictionary<string, AudioClip> clips = [];
        private object? kept;
        /// <summary>
        /// A tuple is a struct stored inside the component, so the clip is reached only by looking
        /// into the fields of a value type.
        /// </summary>
        private (string Key, AudioClip? Clip) pair;

        public void Keep(string key, AudioClip clip) => clips[key] = clip;

        public void KeepAsObject(AudioClip clip) => kept = clip;

        public void KeepInPair(string key, AudioClip clip) => pair = (key, clip);

        public bool KeepsAnother => kept != null || pair.Clip != null;
    }
}
