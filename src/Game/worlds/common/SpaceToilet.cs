using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

/// <summary>A toilet that takes everything put on it, occupied or not, and flushes each time anything is taken off.</summary>
public class SpaceToilet : IOChair
{
    public const string FlushState = "flush";

    public const string FlushSound = "toilet flush";

    /// <summary>A seated character keeps its own file.</summary>
    private static readonly HeldOptions Sitters = new() { Characters = false };

    public Animator? _animator;

    [NonSerialized]
    private string? flushSound;

    public override void Init()
    {
        base.Init();
        SoundManager? audio = iSystem != null ? iSystem.Audio : null;
        flushSound = audio != null ? audio.GetAudioKey(FlushSound, null) : null;
        if (_animator == null)
        {
            _animator = GetComponent<Animator>();
        }

        if (_animator == null)
        {
            Log.Warning("SpaceToilet '" + Name + "' has no flush animator.");
        }
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        Seating.SitOn(this, interactee, restPoint, null, string.Empty);
        return true;
    }

    public override void OnChildRemoved(IEntity child)
    {
        if (_animator != null)
        {
            _animator.Play(FlushState);
        }

        SoundManager? audio = iSystem != null ? iSystem.Audio : null;
        if (audio != null && flushSound != null)
        {
            audio.PlayOneShot(flushSound, 1f);
        }
    }

    /// <summary>The chair's record with the held records: every object sitting on it now (characters and the palette's own left out).</summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        return HeldRecords.Write(this, base.ToJSON(node), Node, Sitters);
    }

    /// <summary>Every saved occupant is made again and sat down through this toilet's handler.</summary>
    public override void FromJSON(JsonNode? node)
    {
        foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
        {
            if (made != null)
            {
                made.FromJSON(element);
                made.OnHandleInteractor(this);
            }
        }
    }
}
