/*
 * Checks that World.DrawVersion rises when something a picture shows changes and stands still when
 * nothing does. One theory finds settable properties by reflection, takes a differing value from
 * OtherValue and sets it; a second applies one named change per case to a prepared scene. Two
 * facts cover idle frames and the separate DrawVersionExceptFreeParticles counter. xUnit builds a
 * new instance for each case, so a case works on its own world, which Dispose then releases.
 * Versions are compared with an earlier reading from the same world, so their absolute values do
 * not matter.
 */
using System.Numerics;
using System.Reflection;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.Core;

/// <summary>
/// A display that skips its walk while <see cref="World.DrawVersion"/> stands shows a stale picture for any
/// drawn change the version misses, and walks for nothing when an idle frame moves it.
/// </summary>
public sealed class DrawVersionTests : IDisposable
{
    /// <summary>
    /// DrawnProperties walks only these types, so a new drawn component has to be added here by
    /// hand. New properties on a listed type are found by reflection without any edit.
    /// </summary>
    private static readonly Type[] DrawnTypes =
    [
        typeof(SpriteRenderer), typeof(SkinnedSprite), typeof(SpriteMask), typeof(LineRenderer), typeof(ParticleEmitter),
        typeof(Camera), typeof(SortingGroup), typeof(Canvas), typeof(Image), typeof(Label), typeof(UiRect),
        typeof(BoxCollider), typeof(CircleCollider),
    ];

    /// <summary>Settings no picture shows. An emitter's emission settings count: a display may run a free-running emitter itself from them.</summary>
    private static readonly HashSet<string> NotDrawn =
    [
        "ParticleEmitter.PlayOnEnable",
        "Image.RaycastTarget", "Label.RaycastTarget", "BoxCollider.IsTrigger", "CircleCollider.IsTrigger",
    ];

    private readonly World world = TestWorld.Create();

    public void Dispose() => world.Dispose();

    /// <summary>Every settable public property of every drawn component, but those no picture shows.</summary>
    public static TheoryData<Type, string> DrawnProperties()
    {
        var data = new TheoryData<Type, string>();
        foreach (Type type in DrawnTypes)
        {
            foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // SetMethod also returns non-public setters, hence the IsPublic test. Inherited
                // properties are included and are keyed by the listed type's name, not the
                // declaring one, so leaving one out takes an entry per type, as with
                // "Image.RaycastTarget" and "Label.RaycastTarget".
                if (property.SetMethod is { IsPublic: true } && !NotDrawn.Contains(type.Name + "." + property.Name))
                {
                    data.Add(type, property.Name);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DrawnProperties))]
    public void A_drawn_property_set_to_a_new_value_moves_the_version_and_set_to_the_same_one_does_not(Type type, string name)
    {
        Component component = world.CreateNode(type.Name).AddComponent(type);
        PropertyInfo property = Expect.NotNull(type.GetProperty(name));
        object? other = OtherValue(property.PropertyType, property.GetValue(component));

        // Read only after OtherValue has run: for a Camera property it adds a node and a component
        // to this same world, and that must not be mistaken for the effect of the setter.
        long before = world.DrawVersion;
        property.SetValue(component, other);
        Assert.True(world.DrawVersion > before, $"{type.Name}.{name} set to a new value left the draw version as it was.");

        // An exchanged mesh may hold new content, so it counts even when it is the same asset.
        if (name != nameof(SkinnedSprite.Mesh))
        {
            long set = world.DrawVersion;
            // The value is read back through the getter instead of reusing the one passed in, so a
            // setter that adjusts its input is still given exactly what it now holds.
            property.SetValue(component, property.GetValue(component));
            Assert.Equal(set, world.DrawVersion);
        }
    }

    /// <summary>
    /// Each name must match a case label in the test below. A name without a case throws there,
    /// while a case whose name is missing here is not run.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "moved", "made inactive", "disabled", "given a component", "destroyed", "renamed", "retagged", "put first among its siblings",
        "screen resized", "texture applied", "particles alive", "line point moved", "line points replaced",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_a_picture_shows_moves_the_version_in_the_frame_it_happens(string change)
    {
        // Keeps "Node" from being the first sibling already, so that SetAsFirstSibling has a real
        // move to make.
        world.CreateNode("First");
        SceneNode node = world.CreateNode("Node");
        SpriteRenderer renderer = node.AddComponent<SpriteRenderer>();
        LineRenderer line = world.CreateNode("Line").AddComponent<LineRenderer>();
        // Two points make index 1 valid for the "line point moved" case.
        line.PositionCount = 2;
        ParticleEmitter emitter = world.CreateNode("Sparks").AddComponent<ParticleEmitter>();
        emitter.Stop();
        var texture = new Texture(4, 4);
        // Lets the setup settle in a frame of its own. No step follows the change below, so the
        // version has to move as the change is made and not at the next frame.
        world.Step();

        long before = world.DrawVersion;
        switch (change)
        {
            case "moved": node.LocalPosition = Vector3.One; break;
            case "made inactive": node.SetActive(false); break;
            case "disabled": renderer.Enabled = false; break;
            case "given a component": node.AddComponent<BoxCollider>(); break;
            case "destroyed": world.Destroy(renderer); break;
            case "renamed": node.Name = "Other"; break;
            case "retagged": node.Tag = Camera.MainCameraTag; break;
            case "put first among its siblings": node.SetAsFirstSibling(); break;
            case "screen resized": Screen.Resize(world, 320, 200); break;
            // No renderer uses this texture, so the case holds the version to counting an applied
            // texture whether or not anything shows it.
            case "texture applied": texture.SetPixel(1, 1, Color.White); texture.Apply(); break;
            case "particles alive": emitter.Emit(1); break;
            case "line point moved": line.SetPosition(1, Vector3.One); break;
            case "line points replaced": line.SetPositions([Vector3.One]); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }

        Assert.True(world.DrawVersion > before, $"'{change}' left the draw version as it was.");
    }

    [Fact]
    public void Frames_in_which_nothing_drawn_changes_leave_the_version_alone()
    {
        SceneNode node = world.CreateNode("Node");
        node.LocalPosition = new Vector3(1f, 2f, 0f);
        SpriteRenderer renderer = node.AddComponent<SpriteRenderer>();
        LineRenderer line = world.CreateNode("Line").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        ParticleEmitter emitter = world.CreateNode("Sparks").AddComponent<ParticleEmitter>();
        emitter.Stop();
        // Short enough for both particles to be gone within the ten steps below, so their motion
        // and removal fall before the version is read.
        emitter.StartLifetime = 0.05f;
        emitter.Emit(2);
        world.Step(10);

        long before = world.DrawVersion;
        world.Step(10);
        // From here to the rename, each call writes a value that is already set. A setter that
        // raised the version without comparing first would fail the test.
        node.LocalPosition = new Vector3(1f, 2f, 0f);
        node.SetActive(true);
        renderer.Color = renderer.Color;
        line.SetPosition(1, line.GetPosition(1));
        line.PositionCount = 2;
        Screen.Resize(world, (int)Screen.GetSize(world).X, (int)Screen.GetSize(world).Y);
        node.Name = "Node";
        world.Step(10);

        Assert.Equal(before, world.DrawVersion);
        Assert.True(emitter.Particles.IsEmpty);
    }

    [Fact]
    public void A_free_running_emitter_moves_only_the_draw_version_until_it_is_stopped_moved_or_given_a_particle_by_hand()
    {
        ParticleEmitter emitter = world.CreateNode("Glow").AddComponent<ParticleEmitter>();
        emitter.StartLifetime = 0.5f;
        emitter.EmissionRate = 40f;
        // No Play call is needed: the emitter starts by itself, and thirty steps are enough for it
        // to hold particles.
        world.Step(30);
        Assert.True(emitter.IsFreeRunning);
        Assert.True(emitter.ParticleCount > 0);

        long drawn = world.DrawVersion;
        long except = world.DrawVersionExceptFreeParticles;
        world.Step(30);
        Assert.True(world.DrawVersion > drawn);
        Assert.Equal(except, world.DrawVersionExceptFreeParticles);

        emitter.Emit(1);
        Assert.False(emitter.IsFreeRunning);
        // Read again after Emit, so the coming step alone must move the counter. While the hand's
        // particle lives, its motion counts here too, unlike that of a free run.
        except = world.DrawVersionExceptFreeParticles;
        world.Step();
        Assert.True(world.DrawVersionExceptFreeParticles > except, "a particle emitted by hand moves only in the host's picture");

        // Once the hand's particle has gone, the emitter runs free again.
        world.Step(60);
        Assert.True(emitter.IsFreeRunning);
        except = world.DrawVersionExceptFreeParticles;
        world.Step(10);
        Assert.Equal(except, world.DrawVersionExceptFreeParticles);

        int run = emitter.Run;
        // Play comes after Stop so that it has a stopped emitter to start. The counter is read
        // anew before each change, so one change cannot pass on the strength of another.
        foreach (Action change in (Action[])[() => emitter.Node.LocalPosition = Vector3.One, () => emitter.Stop(), () => emitter.Play(), () => emitter.Clear()])
        {
            except = world.DrawVersionExceptFreeParticles;
            change();
            Assert.True(world.DrawVersionExceptFreeParticles > except);
        }

        // The four changes add two to Run between them, so a change can move the counter without
        // beginning a new run.
        Assert.Equal(run + 2, emitter.Run);
    }

    /// <summary>A value of the property's type other than <paramref name="current"/>.</summary>
    private object? OtherValue(Type type, object? current)
    {
        // Floats step by 0.25 towards the middle, so 1 gives 0.75, 0.5 gives 0.75 and 0 gives
        // 0.25, and a value within 0 to 1 stays there. The Curve arm ignores the current value and
        // relies on it being a different curve. An enum needs at least two distinct values, or
        // First throws. A property of a type without an arm fails its case until one is added.
        return type switch
        {
            _ when type == typeof(bool) => !(bool)current!,
            _ when type == typeof(int) => (int)current! + 1,
            _ when type == typeof(float) => (float)current! > 0.5f ? (float)current! - 0.25f : (float)current! + 0.25f,
            _ when type == typeof(string) => (string?)current + "x",
            _ when type == typeof(Vector2) => (Vector2)current! + new Vector2(0.5f, 0.25f),
            _ when type == typeof(Vector3) => (Vector3)current! + new Vector3(0.5f, 0.25f, 0f),
            _ when type == typeof(Curve) => Curve.Linear(1f, 0f),
            _ when type == typeof(Color) => (Color)current! == Color.White ? Color.Black : Color.White,
            _ when type.IsEnum => Enum.GetValues(type).Cast<object>().First(value => !value.Equals(current)),
            _ when type == typeof(Sprite) => new Sprite(new Texture(2, 2), new Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f)),
            _ when type == typeof(SpriteMesh) => new SpriteMesh(),
            _ when type == typeof(Camera) => world.CreateNode("Other camera").AddComponent<Camera>(),
            _ => throw new NotSupportedException($"No other value of {type.Name} to set: add one here."),
        };
    }
}
