using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;

/// <summary>
/// A machine that blows a bubble every half second while it is switched on; a tap switches it on
/// and off. Bubbles already out finish their own lives.
/// </summary>
public class IOBubbleMachine : IOSimpleTap
{
    public const float SpawnSeconds = 0.5f;
    public const float SpawnHeight = 0.4f;
    public const float SpawnDepth = -46f;

    public IOBubble[] Items = [];

    [NonSerialized]
    public Routine? spawnCoroutine;

    [NonSerialized]
    private bool hasItems;

    public bool IsBlowing => spawnCoroutine is not null && !spawnCoroutine.IsDone;

    public override void Init()
    {
        base.Init();
        hasItems = MadeObjects.HasAny(Items, "Bubble machine", Name);
    }

    public override bool OnTap(Vector2 worldPos, int pointerId)
    {
        int before = currentState;
        currentState = before + 1;
        UpdateState();
        TapTapSound();
        if (before == 0)
        {
            StartBlowing();
        }
        else
        {
            StopBlowing();
        }

        return true;
    }

    /// <summary>A machine saved while on blows again when its scene comes back, as after the tap that switched it on.</summary>
    public override void FromJSON(System.Text.Json.Nodes.JsonNode? node)
    {
        base.FromJSON(node);
        if (currentState != 0)
        {
            StartBlowing();
        }
        else
        {
            StopBlowing();
        }
    }

    /// <summary>One bubble of a random kind just above the machine, in front of the scene; then again every half second.</summary>
    public IEnumerator SpawnBubble()
    {
        while (true)
        {
            Spawn();
            yield return Wait.Seconds(SpawnSeconds);
        }
    }

    private void Spawn()
    {
        if (!hasItems)
        {
            return;
        }

        IOBubble? template = Items[World.Random.Range(0, Items.Length)];
        if (template == null)
        {
            return;
        }

        Vector3 at = Node.Position;
        SceneNode parent = iSystem != null ? iSystem.Node : Node.Parent!;
        IOBubble bubble = World.Instantiate(template, parent, new Vector3(at.X, at.Y + SpawnHeight, SpawnDepth), Quaternion.Identity);
        MadeObjects.Register(bubble, template, iSystem.OrNone());
    }

    private void StartBlowing()
    {
        if (!IsBlowing && Node.ActiveInHierarchy)
        {
            spawnCoroutine = StartRoutine(SpawnBubble());
        }
    }

    private void StopBlowing()
    {
        if (spawnCoroutine is not null)
        {
            StopRoutine(spawnCoroutine);
            spawnCoroutine = null;
        }
    }
}
