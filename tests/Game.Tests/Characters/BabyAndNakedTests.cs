/*
 * Covers the two kinds of character that depart from the ordinary one: the baby, which has no
 * parts and can be held in a hand, and the naked character, which takes head wear but no body
 * wear. Figures and garments come from CharacterKit, are let go over a target with DropAndSettle,
 * and are then judged by their parent, the hand's Held or the written record. Where a refusal is
 * tested, a matching case that is accepted or a check on the filter usually stands beside it, so
 * that a missed drop is not mistaken for a refusal.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.Character_2.Wearable;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Characters;

public sealed class BabyAndNakedTests
{
    [Fact]
    public void A_baby_has_no_parts_whatever_its_children_its_own_receivers_and_stands()
    {
        using CharacterKit kit = CharacterKit.Create();
        // The kit gives this node the same two hands and mouth as any other figure, so an empty
        // parts list can only come from the baby's own kind.
        BabyCharacterBehaviour baby = kit.Character<BabyCharacterBehaviour>("Baby", new Vector3(0f, -1f, 10f));

        Assert.Equal(ID.BABY_CHARACTER, baby.id);
        Assert.Empty(baby.parts);
        Assert.Equal(CharacterState.STAND, baby.CurrentStateName);
        Assert.True(baby.onReleaseFilter.IsMatch(ID.CHARACTER_HAND));
        Assert.True(baby.onReleaseFilter.IsMatch(ID.PORTAL));
        foreach (int refused in new[] { ID.FOUR_LEGGED_BACKSEAT, ID.CHARACTER_SPAWNER })
        {
            Assert.False(baby.onReleaseFilter.IsMatch(refused));
        }
    }

    [Fact]
    public void A_baby_let_go_over_an_empty_hand_is_held_there_but_a_character_never_is()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        // Both dropped figures are scaled to 0.3, which turns 1.2 × 2.4 into 0.36 × 0.72. With
        // equal sizes, only their kind can explain why one is held and the other is not.
        BabyCharacterBehaviour baby = kit.Character<BabyCharacterBehaviour>("Baby", new Vector3(5f, -1f, 10f), b => b.Node.LocalScale = new Vector3(0.3f, 0.3f, 1f));
        CharacterBehaviour other = kit.Character("Other", new Vector3(-5f, -1f, 10f), c => c.Node.LocalScale = new Vector3(0.3f, 0.3f, 1f));
        // The kit sets no position on the hand nodes, so the world steps once before their
        // positions are used as drop targets.
        kit.World.Step();
        CharacterHand right = CharacterKit.Hand(kid, left: false);
        CharacterHand left = CharacterKit.Hand(kid, left: true);

        // Each figure goes to a hand of its own. In the same hand, the second could be turned away
        // just because the first is there.
        kit.DropAndSettle(baby, new Vector2(right.Node.Position.X, right.Node.Position.Y));
        kit.DropAndSettle(other, new Vector2(left.Node.Position.X, left.Node.Position.Y));

        Assert.Same(baby, right.Held);
        Assert.Same(right, baby.parent);
        Assert.Null(left.Held);
        Assert.NotSame(left, other.parent);
    }

    [Fact]
    public void A_baby_wear_let_go_over_a_baby_is_refused_and_falls_on()
    {
        using CharacterKit kit = CharacterKit.Create();
        BabyCharacterBehaviour baby = kit.Character<BabyCharacterBehaviour>("Baby", new Vector3(0f, -1f, 10f));
        // The node stays inactive until the collider, renderer and both sprites are set, so the
        // garment starts up complete; registration comes after that.
        SceneNode node = kit.World.Node("Romper", kit.Scene.Root).Inactive();
        node.With<BoxCollider>(b => b.Size = new Vector2(0.6f, 0.4f)).With<SpriteRenderer>().With(out BabyWear romper);
        romper.folded = NewSprite("folded");
        romper.hanged = NewSprite("hanged");
        node.SetActive(true);
        romper.SetISystem(kit.Scene.System);
        Assert.True(romper.onReleaseFilter.IsMatch(ID.BABY_CHARACTER));
        Assert.False(romper.onReleaseFilter.IsMatch(ID.CHARACTER_HAND));
        Assert.Same(romper.folded, Expect.NotNull(romper.renderer).Sprite);

        // Picking the garment up shows the hanged sprite, and the refused drop below has to bring
        // the folded one back.
        romper.OnSelected();
        Assert.Same(romper.hanged, romper.renderer.Sprite);
        kit.DropAndSettle(romper, new Vector2(baby.Position.X, baby.Position.Y));

        Assert.NotSame(baby, romper.parent);
        Assert.Same(romper.folded, romper.renderer.Sprite);
    }

    [Fact]
    public void A_naked_character_wears_a_hat_lets_a_shirt_fall_on_and_writes_and_reads_no_body_wear()
    {
        using CharacterKit kit = CharacterKit.Create();
        NakedCharacterBehaviour naked = kit.Character<NakedCharacterBehaviour>("Naked", new Vector3(0f, -1f, 10f));
        HeadWear hat = kit.Make<HeadWear>(Wardrobe.Hat, new Vector3(5f, 2f, 0f));
        BodyWear dress = kit.Make<BodyWear>(Wardrobe.Dress, new Vector3(-5f, 2f, 0f));

        // The figure's middle is at -1 and it is 2.4 tall, so its top is at 0.2 and the hat is let
        // go at about y = 0, in the region of the head.
        kit.DropAndSettle(hat, new Vector2(naked.Position.X, naked.Top - 0.2f));
        kit.DropAndSettle(dress, new Vector2(naked.Position.X, naked.Position.Y));

        Assert.Same(naked, hat.parent);
        Assert.NotSame(naked, dress.parent);
        // The refused dress must stay active in the room, not be put away as if it were worn.
        Assert.True(dress.Node.ActiveSelf);
        JsonObject wearables = (JsonObject)Expect.At(naked.ToJSON(null), "wearables");
        // The kit fills the body slot with a shirt by default, yet no bodyWear key may be written.
        Assert.Equal(["headWear", "eyeWear"], wearables.Select(static entry => entry.Key));
        Assert.Equal(Wardrobe.GuidOf(Wardrobe.Hat), Expect.At(wearables, "headWear", "guid").GetValue<string>());

        BodyWearHandler body = Expect.NotNull(naked.wearablesData).bodyWearHandler;
        IOSimple? before = body.current;
        naked.FromJSON(new JsonObject { ["wearables"] = new JsonObject { ["bodyWear"] = new JsonObject { ["guid"] = Wardrobe.GuidOf(Wardrobe.Dress) } } });
        // The record names the dress, so an unchanged reference shows that reading skipped the
        // body slot.
        Assert.Same(before, body.current);
    }

    /// <summary>
    /// Each call makes a new sprite, so Assert.Same can tell the folded one from the hanged one.
    /// </summary>
    private static Sprite NewSprite(string name) => new(new Texture(2, 2, name), new Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f), 100f, name);
}
