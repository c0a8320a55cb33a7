using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;

/// <summary>
/// A holder that takes objects small enough to fit (by the enabled size rules) and lying within its
/// sides, and lines them up in its slot; it saves what it holds in its held records.
/// </summary>
public class IOContainer : IObject
{
    public const string DefaultPickSound = "book impact";
    public const string DefaultDropSound = "light object drop impact";

    /// <summary>Each placement pushes the earlier held objects back by this much per later one.</summary>
    public const float StackingStep = HeldStack.StackingStep;

    public bool MatchWidth = true;
    public bool MatchHeight = true;
    public bool MatchArea = true;
    public string? pickSound = string.Empty;
    public string? dropSound = string.Empty;
    public SceneNode? slot;

    [NonSerialized]
    public List<IObject> Child = [];

    /// <summary>Where held objects go: the slot, or the container itself when it has none.</summary>
    protected SceneNode Slot => slot != null ? slot : Node;

    public override void Init()
    {
        if (isStatic)
        {
            return;
        }

        SoundManager? audio = iSystem != null ? iSystem.Audio.OrNone() : null;
        pickSound = audio != null ? audio.GetAudioKey(pickSound, DefaultPickSound) : null;
        dropSound = audio != null ? audio.GetAudioKey(dropSound, DefaultDropSound) : null;
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        Bounds size = interactee.InteracteeCollider.Bounds;
        float width = size.Size.X;
        float height = size.Size.Y;
        if ((MatchHeight && Height < height)
            || (MatchWidth && Width < width)
            || (MatchArea && Width * Height < width * height)
            || interactee.Width > Width)
        {
            return false;
        }

        // Let go hanging over a side it fits between, it slides in: a child aims at the picture, not inside its rim.
        float inside = interactee.Left < Left ? Left - interactee.Left : interactee.Right > Right ? Right - interactee.Right : 0f;
        SceneNode holder = Slot;
        interactee.SetParent(this, holder);
        Vector3 local = interactee.LocalPosition;
        interactee.LocalPosition = new Vector3(local.X, local.Y, 0f);
        Vector3 slotPosition = holder.Position;
        Vector3 target = interactee.PositionAfterSettingBottom(slotPosition.Y);
        target.X += inside;
        target.Z = slotPosition.Z;
        LerpFunction easing = interactee.Bottom < Top
            ? LerpFunction.GetLerpFunction(Easing.Linear, FrameTime.Delta * 5f, null)
            : LerpFunction.GetLerpFunction(Easing.EaseOutBounce, FrameTime.Delta, null);
        interactee.MoveTo(target, easing, isLocal: false);
        Child.Add(interactee);
        HeldStack.PushEarlierChildrenBack(holder);
        return true;
    }

    /// <summary>A press on a held object belongs to that object; elsewhere it takes the container.</summary>
    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        if (isStatic)
        {
            return null;
        }

        foreach (IObject held in Child)
        {
            if (held != null && held.IsOverlapPoint(worldPoint))
            {
                return null;
            }
        }

        PlayByName(pickSound);
        return base.OnPointerDown(worldPoint, pointerId);
    }

    public override void PlayGroundHitSound() => PlayByName(dropSound);

    public override void OnChildRemoved(IEntity child)
    {
        if (child is IObject held)
        {
            Child.Remove(held);
        }
    }

    /// <summary>The object record, "name" and the held records: the records of the held objects lying in the slot.</summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        return HeldRecords.Write(this, base.ToJSON(node), Slot, new HeldOptions { Include = held => Child.Contains(held) });
    }

    public override void FromJSON(JsonNode? node)
    {
        foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
        {
            if (made == null)
            {
                continue;
            }

            made.SetParent(this, Slot);
            Child.Add(made);
            made.FromJSON(element);
        }
    }

    private void PlayByName(string? sound)
    {
        if (!string.IsNullOrEmpty(sound) && iSystem != null && iSystem.Audio != null)
        {
            iSystem.Audio.PlayOneShot(sound, 1f);
        }
    }
}
