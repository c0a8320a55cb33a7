using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Json;

/// <summary>
/// A wrapped box holding a hidden gift: a tap unwraps it, the gift comes out as an object of the
/// scene and the box is gone. Boxes come from templates and their gift is saved inside their record,
/// so an unwrapped box never comes back.
/// </summary>
public class GiftBox : IOSimpleTap
{
    public const string GiftKey = "giftObj";

    /// <summary>The one gift, hidden in the box.</summary>
    private static readonly HeldOptions Gift = new() { One = true, Hidden = true, Key = GiftKey };
    public const string PoofState = "anim0";
    public const float UnwrapDelay = 0.5f;
    public const float ShowDelay = 0.1f;
    public const float GiftZ = -0.2f;
    public const string DefaultUnwrapSound = "gift open";

    /// <summary>Heard as the paper comes off.</summary>
    public string? unwrapSound = DefaultUnwrapSound;

    public SceneNode? PoofAnim;
    public IObject? giftObj;

    [NonSerialized]
    private bool unwrapping;

    public override void Init()
    {
        base.Init();
        id = ID.FOOD;
        onReleaseFilter.AddInteractors(ID.GROUNDSURFACE, ID.CONVEYOR_BELT, ID.DUSTBIN, ID.GAP);
        SoundManager? audio = SceneAudio;
        unwrapSound = audio != null ? audio.GetAudioKey(unwrapSound, DefaultUnwrapSound) : null;
    }

    /// <summary>The gift leaves the box for the scene, still hidden; the unwrapping follows. A second tap meanwhile does nothing.</summary>
    public override bool OnTap(Vector2 worldPos, int pointerId)
    {
        if (unwrapping)
        {
            return true;
        }

        unwrapping = true;
        SoundManager? audio = SceneAudio;
        if (audio != null)
        {
            audio.PlayOneShot(unwrapSound, 1f);
        }

        // Asked only now: a box made from a record gets its gift after it is set up.
        if (giftObj == null)
        {
            Log.Warning("Gift box '" + Name + "' holds no gift: the tap only unwraps it.");
        }

        SceneNode? gift = giftObj != null ? giftObj.Node : null;
        if (gift != null)
        {
            giftObj!.SetParent(null, null);
            Vector3 at = gift.Position;
            gift.Position = new Vector3(at.X, at.Y, GiftZ);
        }

        StartRoutine(DelayAnim(gift));
        return true;
    }

    public IEnumerator DelayAnim(SceneNode? t)
    {
        yield return Wait.Seconds(UnwrapDelay);
        Animator? poof = PoofAnim != null ? PoofAnim.GetComponentInChildren<Animator>(includeInactive: true) : null;
        if (poof != null)
        {
            PoofAnim!.SetActive(true);
            poof.Play(PoofState);
        }

        yield return ShowObject(t);
    }

    public IEnumerator ShowObject(SceneNode? t)
    {
        yield return Wait.Seconds(ShowDelay);
        if (t != null && !t.IsDestroyed)
        {
            t.SetActive(true);
            if (giftObj != null)
            {
                giftObj.OnReleased();
            }
        }

        World.Destroy(Node, ShowDelay);
    }

    /// <summary>The tappable record, plus "giftObj": the hidden gift's own record.</summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        JsonObject record = base.ToJSON(node) as JsonObject ?? [];
        HeldRecords.Put(record, unwrapping ? null : giftObj, Gift);
        return record;
    }

    /// <summary>
    /// The gift is made again from its record and hidden in the box in place of the configured one;
    /// when it cannot be made the box keeps its configured gift. The box's own state is not read back.
    /// </summary>
    public override void FromJSON(JsonNode? node)
    {
        if ((node as JsonObject)?[GiftKey] is not JsonObject record)
        {
            return;
        }

        (IObject? made, _) = HeldRecords.Rebuild(this, node, Gift).FirstOrDefault();
        if (made == null)
        {
            Log.Warning("Gift box '" + Name + "': its gift could not be made again; it keeps the one it came with.");
            return;
        }

        made.FromJSON(record);
        if (record.ContainsKey(RecordKeys.Position))
        {
            made.Position = JsonHelper.ReadVector3(record[RecordKeys.Position]);
        }

        if (giftObj != null && giftObj != made)
        {
            World.Destroy(giftObj.Node);
        }

        made.SetParent(this, null);
        giftObj = made;
        made.Node.SetActive(false);
    }
}
