using System.Numerics;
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

    public Vector3 baseLine;
    public bool isClosed;
    public ParticleEmitter? boomBoom;

    public override void Init()
    {
        // The bin's own sound is its template's, else "trash": never the plain objects' pick-up fall-back.
        string? configured = pickSound;
        base.Init();
        id = ID.DUSTBIN;
        onReleaseFilter.AddInteractors(ID.DUSTBIN_TOP);
        boomBoom = GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        SoundManager? audio = SceneAudio;
        pickSound = audio ? audio!.GetAudioKey(configured, TrashSound) : null;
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

        if (interactee.OnDump())
        {
            if (boomBoom)
            {
                boomBoom!.Play();
            }

            SoundManager? audio = SceneAudio;
            if (!string.IsNullOrEmpty(pickSound) && audio)
            {
                audio!.PlayOneShot(pickSound, 1f);
            }
        }

        return true;
    }
}
