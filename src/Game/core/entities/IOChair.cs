using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

/// <summary>
/// A seat for one object (or, with <see cref="characterOnly"/>, one character) at its rest point;
/// an object let go over an occupied chair falls to the chair's foot.
/// </summary>
public class IOChair : IObject
{
    public const string OccupiedTrigger = "chair occupied";
    public const string IdleTrigger = "idle";

    public bool characterOnly;
    public Vector3 restPoint;

    /// <summary>
    /// How far above the chair as it is drawn a character or baby let go is still seated: a child lets
    /// go of a figure with its feet over the chair's back, not inside the seat. Toys keep to the chair
    /// itself, so a cup let go over the table behind it is the table's.
    /// </summary>
    public float sitterReach;

    [NonSerialized]
    public IObject? child;

    [NonSerialized]
    public Animator? animator;

    [NonSerialized]
    private bool reaching;

    [NonSerialized]
    private bool restoring;

    public override void Init()
    {
        id = ID.CHAIR;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.BOUNDARIES, ID.GAP);
        animator = GetComponent<Animator>();
        ReachForSitters();
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if ((characterOnly && interactee.id != ID.CHARACTER) || interactee.Node == Node.Parent || child != null || AboveForToys(interactee))
        {
            return false;
        }

        child = interactee;
        Seating.SitOn(this, interactee, restPoint, animator, OccupiedTrigger);
        return true;
    }

    /// <summary>What the chair did not take falls to its foot, one unit in front of it, unless it was let go below the chair.</summary>
    public override bool OnObstructInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        return !AboveForToys(interactee) && Seating.DropToFoot(this, interactee);
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

    public override void OnChildRemoved(IEntity child)
    {
        if (this.child != null && ReferenceEquals(child, this.child))
        {
            this.child = null;
            if (child is IObject leaving)
            {
                leaving.LocalRotation = Quaternion.Identity;
                leaving.LocalScale = Vector3.One;
            }
        }

        if (animator != null)
        {
            animator.SetTrigger(IdleTrigger);
        }
    }

    private static bool IsSitter(IObject item) => item.id is ID.CHARACTER or ID.BABY_CHARACTER;

    /// <summary>A toy let go above the chair as drawn, in the reach kept for sitters, is not the chair's.</summary>
    private bool AboveForToys(IObject interactee)
    {
        // Where coordinates are too large to tell the reach apart, the chair is as authored.
        float chairTop = Top - sitterReach;
        return sitterReach > 0f && !restoring && chairTop < Top && !IsSitter(interactee) && interactee.Bottom > chairTop;
    }

    private void ReachForSitters()
    {
        if (!reaching)
        {
            reaching = true;
            Core.Entities.DropReach.Grow(this, sitterReach);
        }
    }

    /// <summary>Whether an object sits directly on the chair's node.</summary>
    public bool IsOccupied()
    {
        foreach (SceneNode node in Node.Children)
        {
            if (node.GetComponent<IObject>() != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The chair's record with "child", the seated object's record (never a character's, nor what the
    /// character palette placed: it seats that again itself). A chair
    /// authored into the scene has no record of its own and writes its name, by which the scene
    /// file finds it again; one made from a template writes its full record, so that it comes back
    /// with its seat.
    /// </summary>
    public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Seated(), HeldOptions.Seated);

    /// <summary>The object the chair's record writes as its "child".</summary>
    protected virtual IObject? Seated() => child;

    public override void FromJSON(JsonNode? node)
    {
        // What the record seats was on the chair: the reach kept for sitters is a drop's matter only.
        restoring = true;
        try
        {
            HeldRecords.Restore(this, node, null, made => made.OnHandleInteractor(this), HeldOptions.Seated);
        }
        finally
        {
            restoring = false;
        }
    }
}
