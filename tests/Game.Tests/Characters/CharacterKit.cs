/*
 * Sets up the stage for the character tests and builds figures on it one node at a time. The
 * constructor creates the room, opens the wardrobe in the same world and makes one animator
 * controller that the rigs of its characters share. Character<T> assembles an inactive node, wires
 * its wear and skin, runs the caller's configure, activates the node and registers it last; Make
 * does the shorter job of copying and registering a wardrobe item. DropAndSettle then brings the
 * two together through the room. The caller owns the kit and ends the world by disposing it.
 */
using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.Character_2.Wearable;
using Core.StateManagement;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Characters;

/// <summary>
/// Characters built in code in a furnished room: a 1.2 × 2.4 figure standing on its middle, a rig
/// whose fists stand at the figure's sides, the four states with their boxes, two hands, a mouth,
/// head and eye anchors (drawing orders 12 and 11), a few body renderers, and the wardrobe's shirt
/// to wear. The animator has the three layers, the "offset" float and the posture triggers.
/// </summary>
internal sealed class CharacterKit : IDisposable
{
    public const string Still = "Still";
    public const int HeadOrder = 12;
    public const int EyeOrder = 11;
    public static readonly Vector2 FigureSize = new(1.2f, 2.4f);
    public static readonly Vector2 SitBoxSize = new(1.2f, 1.6f);
    /// <summary>
    /// At 0.7 from the centre line the fists lie 0.1 outside the figure, whose half width is 0.6.
    /// </summary>
    public static readonly Vector3 LeftFist = new(-0.7f, -0.2f, -0.2f);
    public static readonly Vector3 RightFist = new(0.7f, -0.2f, -0.2f);

    private readonly Wardrobe wardrobe = new();

    private CharacterKit(World world, Action<FurnitureScene>? author, Func<SceneNode, global::Core.Systems.InteractiveSystem>? system = null)
    {
        Scene = FurnitureScene.Create(world, author, system);
        wardrobe.Open(world);
        Controller = BuildController();
    }

    public FurnitureScene Scene { get; }

    /// <summary>
    /// Read through the room, so Scene has to be set before this is used.
    /// </summary>
    public World World => Scene.World;

    /// <summary>
    /// Shared by the characters of this kit, so a state or parameter added to it reaches all of
    /// their rigs.
    /// </summary>
    public AnimatorController Controller { get; }

    public static CharacterKit Create(Action<FurnitureScene>? author = null) => new(GameTestWorld.Create(), author);

    /// <summary>The kit with the room's interactive system made by <paramref name="system"/>.</summary>
    public static CharacterKit Create(Action<FurnitureScene>? author, Func<SceneNode, global::Core.Systems.InteractiveSystem> system) => new(GameTestWorld.Create(), author, system);

    /// <summary>A character standing with its middle at <paramref name="position"/>, registered unless <paramref name="register"/> is false.</summary>
    public CharacterBehaviour Character(string name, Vector3 position, Action<CharacterBehaviour>? configure = null, bool register = true, string? bodyWear = Wardrobe.Shirt) =>
        Character<CharacterBehaviour>(name, position, configure, register, bodyWear);

    /// <summary>A figure like <see cref="Character(string, Vector3, Action{CharacterBehaviour}?, bool, string?)"/> of another kind of character (a baby, a naked one).</summary>
    public T Character<T>(string name, Vector3 position, Action<T>? configure = null, bool register = true, string? bodyWear = Wardrobe.Shirt)
        where T : CharacterBehaviour, new()
    {
        // Held inactive until everything below is wired, so that no component starts up while its
        // children or fields are still missing.
        SceneNode node = World.Node(name, Scene.Root).Inactive();
        node.Position = position;
        node.With<BoxCollider>(b => b.Size = FigureSize);
        SceneNode rig = node.Child(CharacterBehaviour.RigName);
        rig.With<Animator>(a => a.Controller = Controller);
        // The trailing slash is trimmed because Split would turn it into an empty last step, and
        // Path would then add a child with an empty name.
        SceneNode arms = Path(node, CharacterHand.ArmPath.TrimEnd('/'));
        Fist(node, CharacterHand.LeftFistPath, CharacterHand.LeftGlovePath, LeftFist);
        Fist(node, CharacterHand.RightFistPath, CharacterHand.RightGlovePath, RightFist);
        SceneNode head = arms.Child("Head");
        head.LocalPosition = new Vector3(0f, 0.9f, -0.1f);
        // The drawing orders stack the figure: feet 4, shirt 5, gloves 6, eyeball 10, then the eye
        // and hat anchors at 11 and 12.
        SpriteRenderer hatAnchor = Renderer(head.Child("HeadAnchor"), HeadOrder);
        hatAnchor.Node.LocalPosition = new Vector3(0f, 0.3f, -0.05f);
        SpriteRenderer eyeAnchor = Renderer(head.Child("EyeAnchor"), EyeOrder);
        SpriteRenderer eyeball = Renderer(head.Child("eyeball_anim"), 10);
        SpriteRenderer shirt = Renderer(arms.Child("shirt"), 5);
        SpriteRenderer rightFoot = Renderer(arms.Child("RFoot"), 4);
        SpriteRenderer leftFoot = Renderer(arms.Child("LFoot"), 4);
        arms.Child("cape").With(out SkinnedSprite cape);

        SceneNode states = node.Child(StateManager.StatesChild);
        State<CharacterState>(states, CharacterState.STAND, FigureSize, Vector2.Zero);
        // The lower box is shifted so that its foot stays put: -0.4 - 1.6 / 2 = -1.2, the same as
        // -2.4 / 2 for the standing box.
        State<CharacterState>(states, CharacterState.SIT, SitBoxSize, new Vector2(0f, -0.4f));
        State<CharacterStateSleep>(states, CharacterState.SLEEP, FigureSize, Vector2.Zero);
        State<CharacterState>(states, CharacterState.TRAMPOLINE, FigureSize, Vector2.Zero);

        node.Child("LeftHand").With<BoxCollider>(b => b.Size = new Vector2(0.4f, 0.4f)).With<CharacterHand>(h => h.isLeftHand = true);
        node.Child("RightHand").With<BoxCollider>(b => b.Size = new Vector2(0.4f, 0.4f)).With<CharacterHand>(h => h.rotationalOffset = 0f);
        SceneNode mouth = node.Child("Mouth");
        mouth.LocalPosition = new Vector3(0f, 0.7f, -0.2f);
        mouth.With<BoxCollider>(b => b.Size = new Vector2(0.4f, 0.3f)).With<CharacterMouth>();

        node.With<StateManager>();
        node.With(out T character);
        // The guid, path and category are the same for every character, whatever its name. Tests
        // with several characters therefore tell them apart by reference, and configure can set
        // other values.
        character.SetGUID("guid-KID");
        character.path = "Characters/Kid";
        character.Category = "Kids";
        var wear = new WearablesData();
        wear.headWearHandler.headWear = hatAnchor;
        wear.eyeWearHandler.eyeWear = eyeAnchor;
        BodyWearHandler body = wear.bodyWearHandler;
        (body.shirt, body.RFoot, body.LFoot, body.cape) = (shirt, rightFoot, leftFoot, cape);
        // This is the template's own component, not a copy made with Make. Passing null for
        // bodyWear leaves the slot empty.
        body.current = bodyWear is null ? null : Item<BodyWear>(bodyWear);
        character.wearablesData = wear;
        character.skinData.eyeHandler.eyeBall = eyeball;
        // Runs after the defaults, so it can override any of them, and before activation, so the
        // character starts up with the changes.
        configure?.Invoke(character);
        node.SetActive(true);
        // With register false the caller must call SetISystem itself. That leaves room to read a
        // record into the character first, which the record tests rely on.
        if (register)
        {
            character.SetISystem(Scene.System);
        }

        return character;
    }

    /// <summary>The template of a wardrobe item (the component on its prototype).</summary>
    public static T Item<T>(string name)
        where T : class => Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<T>(Wardrobe.GuidOf(name)));

    /// <summary>A registered copy of a wardrobe item standing with its middle at <paramref name="position"/>.</summary>
    public T Make<T>(string name, Vector3 position)
        where T : IObject
    {
        // Copies the template, so dropping, wearing or eating the result leaves the wardrobe's
        // item alone. The name is set outright, whatever the copying called it.
        T copy = World.Instantiate(Item<T>(name), Scene.Root, position, null);
        copy.Node.Name = name;
        copy.SetISystem(Scene.System);
        return copy;
    }

    /// <summary>Lets the object go with its middle at <paramref name="at"/> and steps until it has settled.</summary>
    public void DropAndSettle(IObject item, Vector2 at)
    {
        // Drop only lets the item go; the outcome can be checked after Settle has stepped the
        // world. A test that expects the item to vanish calls Drop and steps by itself.
        Scene.Drop(item, at);
        Scene.Settle(item);
    }

    /// <summary>
    /// Looks in the parts the character found, not among its child nodes. Single throws if there is
    /// no such hand, as with a baby, whose parts are empty.
    /// </summary>
    public static CharacterHand Hand(CharacterBehaviour character, bool left) =>
        character.parts.OfType<CharacterHand>().Single(h => h.isLeftHand == left);

    public static CharacterMouth Mouth(CharacterBehaviour character) => character.parts.OfType<CharacterMouth>().Single();

    public void Dispose()
    {
        // The world goes first, while the wardrobe that its objects were copied from is still
        // open.
        World.Dispose();
        wardrobe.Dispose();
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController();
        controller.AddParameter(CharacterBehaviour.OffsetParameter, AnimatorParameterType.Float);
        // These names have to match the triggers that the character code sets, letter for letter.
        foreach (string trigger in new[] { "idle", "idle2", "sit", "sleep-right", "sleep-left" })
        {
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        AnimatorLayer base_ = controller.AddLayer("Base");
        // The two idle names come from CharacterState, so they follow it if it changes; "Sit" and
        // "Dance" are written out here and would not.
        foreach (string state in new[] { CharacterState.IdleAnimation, CharacterState.Idle2Animation, "Sit", "Dance" })
        {
            base_.AddState(state, 1f, loop: true);
        }

        base_.defaultState = CharacterState.IdleAnimation;
        // Each arm layer has a single state, which is therefore its default as well.
        foreach (string arm in new[] { "LeftArm", "RightArm" })
        {
            AnimatorLayer layer = controller.AddLayer(arm, 0f);
            layer.AddState("Hold", 1f, loop: true);
            layer.defaultState = "Hold";
        }

        return controller;
    }

    /// <summary>
    /// Walks the path one step at a time, reusing a child that exists and adding one that does not.
    /// For "A/B/C" with A already there, only B and C are made. This is how both fists end up under
    /// the same arm nodes instead of under duplicates.
    /// </summary>
    private static SceneNode Path(SceneNode root, string path)
    {
        SceneNode at = root;
        foreach (string step in path.Split('/'))
        {
            at = at.FindChild(step) ?? at.Child(step);
        }

        return at;
    }

    /// <summary>
    /// Only the fist is moved; the glove keeps its place in the tree and gets order 6, one above
    /// the shirt.
    /// </summary>
    private static void Fist(SceneNode root, string fistPath, string glovePath, Vector3 at)
    {
        Path(root, fistPath).LocalPosition = at;
        Renderer(Path(root, glovePath), 6);
    }

    /// <summary>
    /// Returns the renderer so that the caller can hand it to a wear slot or move its node.
    /// </summary>
    private static SpriteRenderer Renderer(SceneNode node, int order)
    {
        node.With(out SpriteRenderer renderer);
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// The child's name is the state's name, and its box is the figure's shape in that state. T
    /// lets sleeping use a class of its own.
    /// </summary>
    private static void State<T>(SceneNode states, string name, Vector2 size, Vector2 offset)
        where T : CharacterState, new()
    {
        states.Child(name).With<BoxCollider>(b => (b.Size, b.Offset) = (size, offset)).With<T>();
    }
}
