using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine.Rendering;

/// <summary>
/// A bin that stays where it stands: what is thrown into it is disposed of (with a puff and the
/// bin's sound), its lid closes it, and a closed bin takes nothing.
/// </summary>
public class IODustbin : IOSimple
{
    public const string TrashSound = "trash";

    /// <summary>How far in front of the base line the lid sits.</summary>
    public const float LidDepth = 0.01f;

    /// <summary>Of what lies in the bin only its lid is written.</summary>
    private static readonly HeldOptions Lid = new() { Include = static child => child is IODustbinTop };

    public Vector3 baseLine;
    public bool isClosed;
    public ParticleEmitter? boomBoom;

    /// <summary>How far above its rim the bin still takes what is let go over it (see <see cref="DropReach"/>).</summary>
    public float dropReach;

    [NonSerialized]
    private bool reaching;

    public override void Init()
    {
        // The bin's own sound is its template's, else "trash": never the plain objects' pick-up fall-back.
        string? configured = pickSound;
        base.Init();
        id = ID.DUSTBIN;
        onReleaseFilter.AddInteractors(ID.DUSTBIN_TOP);
        boomBoom = GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        SoundManager? audio = SceneAudio;
        pickSound = audio != null ? audio.GetAudioKey(configured, TrashSound) : null;
        if (!reaching)
        {
            reaching = true;
            Core.Entities.DropReach.Grow(this, dropReach);
        }
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (isClosed)
        {
            return false;
        }

        float baseLineY = Node.TransformPoint(baseLine).Y;
        if (interactee.id == ID.DUSTBIN_TOP)
        {
            interactee.SetParent(this, null);
            float localY = Node.InverseTransformPoint(interactee.PositionAfterSettingBottom(baseLineY)).Y;
            interactee.MoveTo(new Vector3(baseLine.X, localY, baseLine.Z - LidDepth), null, isLocal: true);
            isClosed = true;
            return true;
        }

        // Wear declines to be dumped: the bin then does not take it, and the drop goes on to what lies below.
        if (!interactee.OnDump())
        {
            return false;
        }

        if (boomBoom != null)
        {
            boomBoom.Play();
        }

        SoundManager? audio = SceneAudio;
        if (!string.IsNullOrEmpty(pickSound) && audio != null)
        {
            audio.PlayOneShot(pickSound, 1f);
        }

        return true;
    }

    /// <summary>
    /// The object record, then "name" and the held records: the lid while it closes the bin. A lid held by
    /// the bin is written nowhere else, so without this it would be lost when the scene is left.
    /// </summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        return HeldRecords.Write(this, base.ToJSON(node), Node, Lid);
    }

    /// <summary>Puts the saved lid back on the bin, which closes it.</summary>
    public override void FromJSON(JsonNode? node)
    {
        base.FromJSON(node);
        foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
        {
            if (made == null)
            {
                continue;
            }

            made.FromJSON(element);
            if (made.parent != this)
            {
                OnHandleInteractee(made);
            }
        }
    }
}
