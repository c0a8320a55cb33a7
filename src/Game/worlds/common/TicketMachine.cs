using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine;

/// <summary>
/// A machine that prints a ticket <see cref="delay"/> seconds after a tap, into its tray at
/// (<see cref="x"/>, <see cref="y"/>, <see cref="z"/>) from the machine; it takes no tap until the ticket is out.
/// </summary>
public class TicketMachine : IOSimpleTap
{
    public Template? ticket;
    public float delay;
    public string name = "ticket";
    public float x = -1.01f;
    public float y = -1.88f;
    public float z = -0.1f;

    public override bool OnTap(Vector2 worldPos, int pointerId)
    {
        if (!TouchCollider.Enabled || !base.OnTap(worldPos, pointerId))
        {
            return false;
        }

        TouchCollider.Enabled = false;
        StartRoutine(CreateTicket());
        return true;
    }

    /// <summary>Waits, prints the ticket into the tray and takes taps again, even when the wait is cut short.</summary>
    public IEnumerator CreateTicket()
    {
        try
        {
            yield return Wait.Seconds(delay);
            if (ticket == null)
            {
                Log.Warning("TicketMachine '" + Name + "' has no ticket to print.");
                yield break;
            }

            SceneNode printed = World.Instantiate(ticket, null, Node.Position + new Vector3(x, y, z), Quaternion.Identity);
            IObject? made = printed.GetComponent<IObject>();
            if (made == null)
            {
                Log.Warning("TicketMachine '" + Name + "': its ticket is not an object.");
                World.Destroy(printed);
                yield break;
            }

            made.SetParent(this, null);
            made.SetISystem(iSystem.OrNone());
            printed.Name = name;
        }
        finally
        {
            TouchCollider.Enabled = true;
        }
    }

    /// <summary>The machine's record with the held records: the tickets still lying in its tray.</summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        JsonObject record = base.ToJSON(node) as JsonObject ?? [];
        record[RecordKeys.Children] = HeldRecords.Records(Node);
        return record;
    }

    public override void FromJSON(JsonNode? node)
    {
        base.FromJSON(node);
        foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
        {
            if (made != null)
            {
                made.SetParent(this, null);
                made.FromJSON(element);
                made.Node.Name = name;
            }
        }
    }
}
