using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Tests.Assets;

/// <summary>A component with a field of every serialized value kind.</summary>
public sealed class Fruit : Component
{
    public string label = string.Empty;
    public int seeds;
    public long weight;
    public byte grade;
    public float size = 1f;
    public double precise;
    public bool edible;
    public char letter = 'a';
    public Ripeness ripeness;
    public Vector2 offset;
    public Vector3 axis;
    public Vector4 extra;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Rect area;
    public Bounds box;
    public List<int> counts = [];
    public string[] names = [];
    public Price? price;
    public List<Spot> spots = [];

    [Serialized]
    private float secret;

    // Neither public nor marked: never read from a document or copied.
    private int scratch;

    public float Secret
    {
        get => secret;
        set => secret = value;
    }

    public int Scratch
    {
        get => scratch;
        set => scratch = value;
    }
}
