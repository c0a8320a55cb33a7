/*
 * Checks the animation picker that an AnimationSelector, loaded from the Common bundle, makes for
 * itself. Each test opens a PickerFixture, which enters a new content world, loads the selector,
 * sets it on a palette and, unless told not to, calls Init under a parent node. The tests then
 * work the picker through ShowSelectorWindow and HideUI on the selector or through clicks on its
 * buttons, and read the outcome from the AnimationSelectorUI and its node tree. The fixture owns
 * the world, so everything taken from it is valid only until the test's using ends.
 */
using System.Numerics;
using CharacterAnimation;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Game.Tests.Content;

namespace PlayIsles.Game.Tests.Characters;

/// <summary>The shipped animation picker, made by the palette's selector and worked as a child would tap it.</summary>
public sealed class AnimationPickerTests
{
    /// <summary>
    /// Each channel is 144 of 255, about 0.565, with full alpha. The test compares colours for
    /// equality, so a picker that dims its buttons to another shade fails it.
    /// </summary>
    private static readonly Color Grey = new(144f / 255f, 144f / 255f, 144f / 255f, 1f);

    [Fact]
    public void The_picker_opens_beside_the_character_toward_the_middle_and_a_second_call_closes_it_with_its_entries_rebuilt()
    {
        using var picker = new PickerFixture();
        AnimationSelectorUI ui = Expect.NotNull(picker.Selector.selector);
        // Init alone must leave the picker hidden, sitting at the origin of the node it was made
        // under.
        Assert.False(ui.IsVisible);
        Assert.Same(picker.Parent, ui.Node.Parent);
        Assert.Equal(Vector3.Zero, ui.Node.LocalPosition);
        Assert.Same(ui, AnimationSelectorUI.Instance);

        SceneNode character = picker.World.Node("Character");
        // The fixture's camera is at x = 0, so -3 puts the character on one side of the middle and
        // the later 4 on the other, which is what flips the expected pivot.
        character.Position = new Vector3(-3f, -2f, 12f);
        var chosen = new List<string>();
        picker.Selector.ShowSelectorWindow(character, picker.Camera, null, chosen.Add);
        picker.World.Step();

        Assert.True(ui.IsVisible);
        Assert.Null(ui.Node.Parent);
        // Once open, the picker has left its parent and taken the character's x and z. Its y is
        // 1.5, the height the fixture gives the camera, and not the character's -2.
        Assert.Equal(new Vector3(-3f, 1.5f, 12f), ui.Node.Position);
        Assert.Equal(AnimationSelectorUI.RightPivot, Expect.NotNull(ui.canvas).Pivot);
        Assert.Same(picker.Camera, Expect.NotNull(ui.canvasComp).WorldCamera);
        // The entries are copied into an array here because the second call replaces the children,
        // and the old ones are still needed to check that they were destroyed.
        SceneNode[] first = [.. Expect.NotNull(ui.content).Node.Children];
        Assert.Equal(picker.Selector.danceAnimations.Count, first.Length);

        character.Position = new Vector3(4f, -2f, 12f);
        // The picker is open now, so this call hides it. It still moves the pivot to the other
        // side and rebuilds the entries.
        picker.Selector.ShowSelectorWindow(character, picker.Camera, null, chosen.Add);
        picker.World.Step();

        Assert.False(ui.IsVisible);
        Assert.Equal(AnimationSelectorUI.LeftPivot, ui.canvas.Pivot);
        Assert.All(first, static e => Assert.True(e.IsDestroyed));
        // An equal count shows that the old entries left the content when the new ones came, as
        // leftovers would have doubled it.
        Assert.Equal(first.Length, ui.content.Node.Children.Count);
    }

    [Fact]
    public void A_category_lights_its_button_greys_the_others_and_its_entries_deliver_names_with_dots_made_underscores()
    {
        using var picker = new PickerFixture();
        AnimationSelector selector = picker.Selector;
        AnimationClip dotted = new() { Name = "Hip.Hop.2" };
        // The second info has no clip. It must still get an entry, but clicking that entry must
        // deliver nothing.
        selector.fightAnimations = [new AnimationInfo { clip = dotted }, new AnimationInfo()];
        var chosen = new List<string>();
        // The callback is set directly because this test does not go through ShowSelectorWindow;
        // the click on a category has to open the picker by itself.
        selector.callback = chosen.Add;
        AnimationSelectorUI ui = Expect.NotNull(selector.selector);

        Expect.NotNull(ui.btnFight).Click();
        picker.World.Step();

        Assert.True(ui.IsVisible);
        Assert.Same(ui.btnFight, ui.currentCategory);
        Assert.Equal(Color.White, Expect.NotNull(ui.btnFight.GetComponent<Image>()).Color);
        Assert.All(new[] { ui.btnDance, ui.btnExercise, ui.btnExpression, ui.btnMusical, ui.btnSuperHero }, b => Assert.Equal(Grey, Expect.NotNull(Expect.NotNull(b).GetComponent<Image>()).Color));
        Assert.Same(selector.fightAnimations, ui.selectedAnimationList);
        // The selected list is the selector's own object, while currentAnimation must be a
        // different one, so the two cannot be swapped for each other.
        Assert.NotSame(selector.fightAnimations, ui.currentAnimation);
        Button[] entries = [.. Expect.NotNull(ui.content).Node.Children.Select(static e => Expect.NotNull(e.GetComponent<Button>()))];
        Assert.Equal(2, entries.Length);
        Assert.True(Expect.NotNull(entries[1].Rect).AnchoredPosition.X > Expect.NotNull(entries[0].Rect).AnchoredPosition.X);

        entries[0].Click();
        entries[1].Click();

        // The single name covers both clicks: "Hip.Hop.2" arrives as "Hip_Hop_2", and the entry
        // without a clip added nothing.
        Assert.Equal(["Hip_Hop_2"], chosen);
    }

    [Fact]
    public void Each_entry_shows_its_thumbnail_in_its_second_image_and_hiding_closes_the_picker()
    {
        using var picker = new PickerFixture();
        AnimationSelectorUI ui = Expect.NotNull(picker.Selector.selector);
        Expect.NotNull(ui.btnDance).Click();
        SceneNode entry = Expect.NotNull(ui.content).Node.Children[0];
        Sprite? thumbnail = picker.Selector.danceAnimations[0].thumbnail;
        Assert.NotNull(thumbnail);
        // Inactive images are counted too, so index 1 means the same image whether or not one of
        // them is switched off.
        Assert.Same(thumbnail, entry.GetComponentsInChildren<Image>(includeInactive: true)[1].Sprite);

        picker.Selector.HideUI();

        Assert.False(ui.IsVisible);
    }

    [Fact]
    public void Opening_a_picker_that_was_never_made_or_went_with_its_scene_does_nothing()
    {
        // Without Init the selector holds no picker, so both calls below have to cope with a null
        // one.
        using var picker = new PickerFixture(make: false);
        picker.World.ExpectErrors();
        SceneNode character = picker.World.Node("Character");

        picker.Selector.ShowSelectorWindow(character, picker.Camera, null, null);
        picker.Selector.HideUI();

        Assert.Null(picker.Selector.selector);
    }

    /// <summary>A scene with a published palette holding the shipped selector, its picker made under a node.</summary>
    private sealed class PickerFixture : IDisposable
    {
        /// <summary>
        /// Kept so that Dispose can leave the world it was entered for.
        /// </summary>
        private readonly World.Scope entered;

        public PickerFixture(bool make = true)
        {
            World = ContentWorld.NewWorld();
            entered = World.Enter();
            Bundle common = Expect.NotNull(Bundle.Open(World, Path.Combine(ContentWorld.Folder, "Common")));
            Selector = Expect.NotNull(common.Load<AnimationSelector>("Characters/Animation/AnimationSelector"));
            CharacterPalette palette = Expect.NotNull(World.Node("Palette").With<CharacterPalette>().GetComponent<CharacterPalette>());
            palette.animationSelector = Selector;
            // The palette is in place on the scene's builder before Init runs, so the picker is
            // made with it already set.
            Expect.NotNull(World.Node("Builder").With<SceneBuilder>().GetComponent<SceneBuilder>()).characterPalette = palette;
            Camera = Expect.NotNull(World.Node("Camera").With<Camera>().GetComponent<Camera>());
            Camera.Node.Position = new Vector3(0f, 1.5f, -50f);
            Parent = World.Node("Picker Parent");
            if (make)
            {
                Selector.Init(Parent);
            }
        }

        public World World { get; }

        public AnimationSelector Selector { get; }

        public Camera Camera { get; }

        public SceneNode Parent { get; }

        public void Dispose()
        {
            // The scope is left first, while the world it belongs to still exists.
            entered.Dispose();
            World.Dispose();
        }
    }
}
