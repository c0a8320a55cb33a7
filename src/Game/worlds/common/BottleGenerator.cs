using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine;

/// <summary>
/// A machine that makes one bottle a tap: after <see cref="delay"/> seconds a bottle named "bottle"
/// stands at its spout, from its templates in turn; while that bottle is still there it makes no other.
/// </summary>
public class BottleGenerator : IOSimpleTap
{
    public const string BottleName = "bottle";

    public static readonly Vector3 SpoutOffset = new(-0.3f, 1.3f, 0f);

    public float delay;
    public SceneNode[] bottles = [];
    public int index;
    public float movementSpeed = 10f;
    public SceneNode? startPos;
    public SceneNode? toPosition;
    public bool isOn;

    [NonSerialized]
    private bool warnedEmpty;

    [NonSerialized]
    private bool making;

    /// <summary>A made bottle still below the machine blocks the next one; else the machine is untappable until it is made.</summary>
    public override bool OnTap(Vector2 worldPos, int pointerId)
    {
        base.OnTap(worldPos, pointerId);
        // A second tap while one is being made (two fingers, a tap that beats the collider) makes no second bottle.
        if (making || HoldsBottle(Node))
        {
            return true;
        }

        TouchCollider.Enabled = false;
        StartRoutine(generate());
        return true;
    }

    /// <summary>The machine never follows a finger.</summary>
    public override void IUpdate()
    {
    }

    /// <summary>The machine stands still whatever the belt beside it does.</summary>
    public static void MoveBelt(float dx)
    {
    }

    public IEnumerator generate()
    {
        making = true;
        try
        {
            yield return Wait.Seconds(delay);
        }
        finally
        {
            // Stopped early (the scene left, the machine hidden), it must still answer taps afterwards.
            TouchCollider.Enabled = true;
            making = false;
        }

        if (bottles.Length == 0)
        {
            if (!warnedEmpty)
            {
                warnedEmpty = true;
                Log.Warning("Bottle machine '" + Name + "' has no bottle templates; it makes nothing.");
            }

            yield break;
        }

        index = ((index % bottles.Length) + bottles.Length) % bottles.Length;
        SceneNode? template = bottles[index];
        index = (index + 1) % bottles.Length;
        if (template == null)
        {
            Log.Warning("Bottle machine '" + Name + "' has an empty template slot; it skips it.");
            yield break;
        }

        SceneNode bottle = SpawnedCopy.Make(this, template, Vector3.Zero);
        bottle.Position = Node.Position + SpoutOffset;
        bottle.Name = BottleName;
    }

    /// <summary>
    /// The machine's record with the held records: the bottle still standing in it, which is under the machine
    /// and not the scene, so the scene file alone would lose it.
    /// </summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        JsonObject record = base.ToJSON(node) as JsonObject ?? [];
        record[RecordKeys.Children] = HeldRecords.Records(Node, new HeldOptions { Include = static held => held.Name == BottleName });
        return record;
    }

    /// <summary>The saved bottle stands in the machine again and blocks it; a machine already holding one keeps that one.</summary>
    public override void FromJSON(JsonNode? node)
    {
        base.FromJSON(node);
        if (HoldsBottle(Node))
        {
            return;
        }

        foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
        {
            if (made != null)
            {
                made.SetParent(this, Node);
                made.FromJSON(element);
                made.Node.Name = BottleName;
                made.Position = Node.Position + SpoutOffset;
                made.SetISystemOfCarried();

                // The machine holds one bottle: a further record is never made.
                break;
            }
        }
    }

    private static bool HoldsBottle(SceneNode node)
    {
        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (string.Equals(children[i].Name, BottleName, StringComparison.Ordinal) || HoldsBottle(children[i]))
            {
                return true;
            }
        }

        return false;
    }
}
