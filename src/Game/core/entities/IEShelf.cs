using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;

/// <summary>
/// A straight shelf: objects are parented to it and lined up on its line where they were let go,
/// within its placement range, each new one <see cref="dz"/> nearer the camera than the last.
/// </summary>
public class IEShelf : IEntity
{
    public const string DropSoundPath = "Audio/drop";

    [NonSerialized]
    public AudioClip? acceptInterateeSound;

    public float localY;
    public float localZ;
    public float dz = 0.01f;
    public float placementRange = 1f;

    /// <summary>The built-in sound this kind of shelf loads.</summary>
    protected virtual string AcceptSoundPath => DropSoundPath;

    public override void Init()
    {
        id = ID.GROUNDSURFACE;
        acceptInterateeSound = World.Resources.Load<AudioClip>(AcceptSoundPath);
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.Bottom < Bottom)
        {
            return false;
        }

        HandleInteractee(interactee);
        return true;
    }

    /// <summary>Parents the object and moves its origin onto the shelf line, clamped to the range, in front of the earlier ones.</summary>
    public virtual void HandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        CheckSortingGroup(interactee);
        interactee.SetParent(this, null);
        float x = SetPlacementRange(Node.InverseTransformPoint(interactee.Position).X);
        var target = new Vector3(x, LocalLineFor(interactee), SetZ());
        LerpFunction easing = interactee.Bottom < Top
            ? LerpFunction.GetLerpFunction(Easing.Linear, FrameTime.Delta * 5f, null)
            : LerpFunction.GetGroundHitFunction();
        interactee.MoveTo(target, easing, isLocal: true);
    }

    /// <summary>The local height the object's origin is put at: the shelf's line.</summary>
    protected virtual float LocalLineFor(IObject interactee) => localY;

    /// <summary>The local x clamped to the shelf's half width times <see cref="placementRange"/>.</summary>
    public virtual float SetPlacementRange(float pos)
    {
        float half = Width / 2f * placementRange;
        return pos < -half ? -half : pos > half ? half : pos;
    }

    /// <summary>The local depth of the newest child: each child node brings it <see cref="dz"/> nearer.</summary>
    public virtual float SetZ() => localZ - (dz * Node.Children.Count);

    /// <summary>A hook for shelves whose objects draw in sorting groups.</summary>
    public virtual void CheckSortingGroup(IObject interactee)
    {
    }

    /// <summary>"name" and the held records: the records of the objects whose nodes are direct children of the shelf.</summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        return HeldRecords.Write(this, node, Node);
    }

    public override void FromJSON(JsonNode? node)
    {
        foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
        {
            if (made != null)
            {
                made.SetParent(this, null);
                made.FromJSON(element);
            }
        }
    }
}
