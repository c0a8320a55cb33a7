using System.Numerics;
using System.Text.Json.Nodes;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// A castle kitchen at work, built in code: one finger holds the teapot pouring into a cup (drunk
/// empty whenever it is full, so the pour goes on), another holds the spoon in the pot, and two
/// vessels steam on the burners of a knob that is on. Each <see cref="Step"/> is one frame with
/// both fingers moving a little.
/// </summary>
internal sealed class CastleKitchenFrame
{
    private static readonly Color Tea = new(0.6f, 0.35f, 0.15f, 1f);
    private static readonly Color Soup = new(0.85f, 0.4f, 0.1f, 1f);
    private static readonly float[] BurnerXs = [3f, 7f];

    private readonly World world;
    private readonly Vector2[] fingers = new Vector2[2];
    private bool flip;

    private CastleKitchenFrame(World world)
    {
        this.world = world;
    }

    public IOTeaPot_Brackwell TeaPot { get; private set; } = null!;

    public IOCup_Brackwell Cup { get; private set; } = null!;

    public IOCutlery_Brackwell Spoon { get; private set; } = null!;

    public IOCookingVessel_Brackwell[] Vessels { get; private set; } = [];

    /// <summary>Builds the kitchen in <paramref name="world"/>, takes both objects and runs a second of frames.</summary>
    public static CastleKitchenFrame Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var kitchen = new CastleKitchenFrame(world);
        kitchen.Build();
        for (int i = 0; i < 60; i++)
        {
            kitchen.Step();
        }

        return kitchen;
    }

    /// <summary>Whether the frame shows what it is meant to: the pour, the spoon in the pot, both vessels steaming.</summary>
    public bool IsAtWork =>
        TeaPot.IsSelected && TeaPot.isPouringSoundPlayed_D && Spoon.IsSelected && Spoon.tilted && Spoon.filling
        && Vessels.All(static v => v.IsSteaming);

    public void Step()
    {
        flip = !flip;
        Vector2 wiggle = flip ? new Vector2(3f, 2f) : Vector2.Zero;
        world.Input.Move(0, fingers[0] + wiggle);
        world.Input.Move(1, fingers[1] + wiggle);
        world.Step();
        if (Cup.isFilled())
        {
            Cup.filler!.Color = Color.Clear;
        }
    }

    private void Build()
    {
        SceneNode root = world.CreateNode("CastleKitchen");
        root.SetActive(false);
        root.AddComponent<BoxCollider>().Size = new Vector2(16f, 10f);
        SceneNode cameraNode = world.CreateNode("Camera", root);
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -50f);
        Camera camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        IEMainGround ground = Add<IEMainGround>(root, "Floor", new Vector3(0f, -7.5f, 50f), new Vector2(50f, 5f));
        InteractiveSystem system = root.AddComponent<InteractiveSystem>();
        system.mainGround = ground;

        IOSwitchingFire_Brackwell knob = Add<IOSwitchingFire_Brackwell>(root, "Knob", new Vector3(5f, -3f, 15f), new Vector2(0.5f, 0.5f));
        knob.isStatic = true;
        knob.States = [world.CreateNode("On", knob.Node), world.CreateNode("Off", knob.Node)];
        IEBurnerShelf_Brackwell[] burners = [.. BurnerXs.Select(x => Add<IEBurnerShelf_Brackwell>(root, "Burner", new Vector3(x, -2f, 20f), new Vector2(2f, 0.3f)))];
        foreach (IEBurnerShelf_Brackwell burner in burners)
        {
            burner.smokeChecking = knob;
        }

        knob.forSteamEffect = burners;
        IECookingVessel_Brackwell pot = Add<IECookingVessel_Brackwell>(root, "Pot", new Vector3(-4f, -2f, 20f), new Vector2(2f, 1f));
        pot.fillerSR = world.CreateNode("Soup", pot.Node).AddComponent<SpriteRenderer>();
        pot.fillerSR.Color = Soup;

        root.SetActive(true);
        system.StartRoutine(system.OnSceneLoaded(new JsonObject { ["playMode"] = true }));
        world.Step(10);

        using (world.Enter())
        {
            Vessels = [.. burners.Select((burner, i) => PlaceVessel(system, root, burner, i))];
            Cup = Vessel<IOCup_Brackwell>(system, root, "Cup", new Vector3(3.2f, 2.5f, 15f));
            Cup.isStatic = true;
            Spoon = Vessel<IOCutlery_Brackwell>(system, root, "Spoon", new Vector3(-4f, -3.5f, 10f));
            TeaPot = Add<IOTeaPot_Brackwell>(root, "Teapot", new Vector3(2f, 2f, 10f), Vector2.One);
            TeaPot.liquidColor = Tea;
            TeaPot.rotation = 40f;
            TeaPot.renderer = world.CreateNode("Picture", TeaPot.Node).AddComponent<SpriteRenderer>();
            SceneNode scan = world.CreateNode("Scan", TeaPot.Node);
            scan.LocalPosition = new Vector3(1.2f, -1f, 0f);
            BoxCollider box = scan.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.6f, 0.8f);
            box.IsTrigger = true;
            TeaPot.scanCollider = box;
            TeaPot.SetISystem(system);
        }

        fingers[0] = camera.WorldToScreen(new Vector2(2f, 2f));
        fingers[1] = camera.WorldToScreen(new Vector2(-4f, -3.5f));
        world.Input.Press(0, fingers[0]);
        world.Input.Press(1, fingers[1]);
        world.Step();
    }

    private IOCookingVessel_Brackwell PlaceVessel(InteractiveSystem system, SceneNode root, IEBurnerShelf_Brackwell burner, int index)
    {
        IOCookingVessel_Brackwell vessel = Add<IOCookingVessel_Brackwell>(root, "Pan" + index, burner.Node.Position + new Vector3(0f, 1f, -5f), new Vector2(1f, 0.6f));
        ParticleEmitter steam = world.CreateNode("Steam", vessel.Node).AddComponent<ParticleEmitter>();
        steam.EmissionRate = 20f;
        steam.StartLifetime = 1f;
        vessel.steam = steam;
        vessel.SetISystem(system);
        burner.OnHandleInteractee(vessel);
        return vessel;
    }

    private T Vessel<T>(InteractiveSystem system, SceneNode root, string name, Vector3 at)
        where T : IORotatingObj_Brackwell, new()
    {
        T vessel = Add<T>(root, name, at, new Vector2(1f, 1.5f));
        SceneNode picture = world.CreateNode("Picture", vessel.Node);
        picture.AddComponent<SpriteRenderer>();
        vessel.filler = world.CreateNode("Liquid", picture).AddComponent<SpriteRenderer>();
        vessel.filler.Color = Color.Clear;
        vessel.rot = 30f;
        vessel.SetISystem(system);
        return vessel;
    }

    private T Add<T>(SceneNode parent, string name, Vector3 position, Vector2 size)
        where T : IEntity, new()
    {
        SceneNode node = world.CreateNode(name, parent);
        node.Position = position;
        node.AddComponent<BoxCollider>().Size = size;
        return node.AddComponent<T>();
    }
}
