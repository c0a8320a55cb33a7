using System.Numerics;
using BrackwellCastle.Object;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.Kitchen;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>
/// Castle kitchen pieces built in code on a furnished room: vessels with a picture child (drawn first)
/// and a liquid picture, stations on box colliders.
/// </summary>
internal sealed class CastleKit
{
    public static readonly Color Tea = new(0.6f, 0.35f, 0.15f, 1f);

    private CastleKit(KitchenKit kitchen)
    {
        Kitchen = kitchen;
    }

    public KitchenKit Kitchen { get; }

    public FurnitureScene Scene => Kitchen.Scene;

    public World World => Kitchen.World;

    public static CastleKit Create(World world) => new(KitchenKit.Create(world));

    /// <summary>A vessel 1 × 1.5, tilting to 30° when carried and upright at rest, with a "Picture" child and an empty liquid.</summary>
    public T Vessel<T>(string name, Vector3 at, Action<T>? configure = null)
        where T : IORotatingObj_Brackwell, new() =>
        Scene.Add<T>(name, at, new Vector2(1f, 1.5f), configure: vessel =>
        {
            SceneNode picture = vessel.Node.Child("Picture");
            picture.With<SpriteRenderer>();
            picture.Child("Liquid").With(out SpriteRenderer liquid);
            liquid.Color = Color.Clear;
            vessel.filler = liquid;
            vessel.rot = 30f;
            vessel.SetGUID("guid-" + name);
            configure?.Invoke(vessel);
        });

    /// <summary>A station (a receiver) at <paramref name="at"/>, 4 wide and 1 high unless given.</summary>
    public T Station<T>(string name, Vector3 at, Vector2? size = null, Action<T>? configure = null)
        where T : IEntity, new() =>
        Scene.Add(name, at, size ?? new Vector2(4f, 1f), configure: configure);

    public void Step(int frames = 1) => World.Step(frames);

    public static int Frames(float seconds) => KitchenKit.Frames(seconds);
}
