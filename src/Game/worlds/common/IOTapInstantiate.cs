using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

/// <summary>
/// A dispenser that shows its items one after another and, on a tap, hands out the one shown at its
/// spawn point with a poof. With a holder, it hands out one item at a time: the next tap waits until
/// the last item has been taken from the holder.
/// </summary>
public class IOTapInstantiate : IOSimple
{
    public const string PoofSound = "magic poof sound 1";

    public SceneNode? content;
    public IObject[] items = [];
    public float cycleSpeed = 1f;
    public Vector3 spawnPoint;
    public ParticleEmitter? poof;

    /// <summary>The optional holder of the handed-out item (the engine's name for an entity's parent is taken by <see cref="IEntity.parent"/>).</summary>
    public SceneNode? parentTransform;

    public bool dontShowContent;

    /// <summary>The previews: pictures of the items, with nothing of an object left in them.</summary>
    [NonSerialized]
    public List<SceneNode> itemList = [];

    [NonSerialized]
    public object? waitForSeconds;

    [NonSerialized]
    public IObject? spawnedItem;

    [NonSerialized]
    public int currentIndex;

    [NonSerialized]
    private bool hasItems;

    public override void Init()
    {
        base.Init();
        itemList = [];
        hasItems = MadeObjects.HasAny(items, "Dispenser", Name);
        SceneNode previews = content != null ? content : Node;
        foreach (IObject template in items ?? [])
        {
            if (template == null)
            {
                continue;
            }

            SceneNode preview = World.Instantiate(template, previews, Vector3.Zero, Quaternion.Identity).Node;
            preview.Name = template.Node.Name;
            preview.LocalPosition = Vector3.Zero;
            preview.SetActive(false);
            KeepOnlyPictures(preview);
            itemList.Add(preview);
        }

        if (content != null && dontShowContent)
        {
            content.SetActive(false);
        }

        if (SceneAudio is { } audio)
        {
            audio.GetAudioKey(PoofSound, null);
        }

        waitForSeconds = Wait.Seconds(cycleSpeed > 0f ? 1f / cycleSpeed : 1f);
        if (itemList.Count != 0)
        {
            StartRoutine(CycleThroughItems());
        }
    }

    public int LoopIndex(int i)
    {
        int n = itemList.Count;
        return n == 0 ? i : (i + n) % n;
    }

    /// <summary>Shows each preview in turn for 1 / <see cref="cycleSpeed"/> seconds, for as long as the scene stands.</summary>
    public IEnumerator CycleThroughItems()
    {
        while (true)
        {
            for (int i = 0; i < itemList.Count; i++)
            {
                SetShown(LoopIndex(i - 1), false);
                SetShown(LoopIndex(i), true);
                currentIndex = LoopIndex(i);
                yield return waitForSeconds;
            }

            yield return null;
        }
    }

    public override bool OnTap(Vector2 worldPos, int pointerId)
    {
        if (parentTransform != null && HoldsObject(parentTransform))
        {
            return false;
        }

        if (!hasItems || currentIndex < 0 || currentIndex >= items.Length || items[currentIndex] == null)
        {
            return false;
        }

        if (SceneAudio is { } audio)
        {
            audio.PlayOneShot(PoofSound, 1f);
        }

        if (poof != null)
        {
            poof.Play();
        }

        IObject template = items[currentIndex];
        SceneNode systemNode = iSystem != null ? iSystem.Node : Node;
        IObject made = World.Instantiate(template, systemNode, Node.TransformPoint(spawnPoint), Quaternion.Identity);
        MadeObjects.Register(made, template, iSystem.OrNone());
        PutOut(made);
        spawnedItem = made;
        return true;
    }

    public override void OnChildRemoved(IEntity child)
    {
        if (spawnedItem != null && ReferenceEquals(child, spawnedItem))
        {
            spawnedItem = null;
        }
    }

    /// <summary>
    /// The dispenser's record with the held records: the handed-out items still waiting at its spawn point,
    /// which would otherwise be lost when the scene is left (the previews are the dispenser's own and not written).
    /// </summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        JsonObject record = base.ToJSON(node) as JsonObject ?? [];
        record["name"] = Name;
        var children = HeldRecords.Records(Node, new HeldOptions { Include = IsHandedOut });
        if (parentTransform != null && parentTransform != Node)
        {
            foreach (JsonNode? held in HeldRecords.Records(parentTransform, new HeldOptions { Include = IsHandedOut }))
            {
                children.Add(held!.DeepClone());
            }
        }

        record[RecordKeys.Children] = children;
        return record;
    }

    public override void FromJSON(JsonNode? node)
    {
        base.FromJSON(node);
        foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
        {
            if (made != null)
            {
                PutOut(made);
                made.FromJSON(element);
            }
        }
    }

    private static bool HoldsObject(SceneNode holder)
    {
        IReadOnlyList<SceneNode> children = holder.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<IObject>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsHandedOut(IObject child) => !itemList.Contains(child.Node);

    /// <summary>
    /// A preview is only a picture of what a tap gives: its entities and colliders go, so that nothing
    /// registers it, saves it, touches it or drops onto it.
    /// </summary>
    private void KeepOnlyPictures(SceneNode preview)
    {
        foreach (IEntity entity in preview.GetComponentsInChildren<IEntity>(includeInactive: true))
        {
            World.DestroyImmediate(entity);
        }

        foreach (Collider collider in preview.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            World.DestroyImmediate(collider);
        }
    }

    /// <summary>Into the holder when there is one, else onto the dispenser, standing on the spawn point by its rest point.</summary>
    private void PutOut(IObject made)
    {
        if (parentTransform != null)
        {
            made.Node.SetParent(parentTransform, keepWorld: true);
        }
        else
        {
            made.SetParent(this, null);
        }

        Vector3 local = spawnPoint;
        RestPoint? rest = made.GetComponent<RestPoint>();
        if (rest != null)
        {
            local -= new Vector3(rest.restPoint, 0f);
        }

        made.LocalPosition = local;
    }

    private void SetShown(int index, bool shown)
    {
        if (index >= 0 && index < itemList.Count && itemList[index] != null)
        {
            itemList[index].SetActive(shown);
        }
    }
}
