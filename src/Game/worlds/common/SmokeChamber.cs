using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;

/// <summary>
/// A chamber that puffs smoke while something stands in it: everything set in it stands at
/// <see cref="xPos"/>, at a slightly random depth; it holds at most one character.
/// </summary>
public class SmokeChamber : IEGroundSurface
{
    public const float MinDepthJitter = -0.01f;
    public const float MaxDepthJitter = 0.1f;

    public float xPos = 0.3026193f;
    public SceneNode? smoke;

    public override void Init()
    {
        base.Init();
        id = ID.COUNTER_SURFACE;
        ShowSmoke(false);
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (LetGoBelow(interactee) || IsCharacterPresent())
        {
            return false;
        }

        interactee.SetParent(this, null);
        Vector3 target = LocalTargetOnTop(interactee);
        float z = localZ + World.Random.Range(MinDepthJitter, MaxDepthJitter);
        interactee.MoveTo(new Vector3(xPos, target.Y, z), PlacementEasing(interactee), isLocal: true);
        ShowSmoke(true);
        return true;
    }

    /// <summary>The river's chamber is written straight into its scene: its name stands in for a template GUID it lacks.</summary>
    public override string GetPrefabGuidForStaticObject() => StaticGuidOrAuthoredName();

    /// <summary>The smoke follows whether anything is still inside once the leaving object has gone.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        foreach (SceneNode node in Node.Children)
        {
            IObject? inside = node.GetComponent<IObject>();
            if (inside != null && !ReferenceEquals(inside, child))
            {
                ShowSmoke(true);
                return;
            }
        }

        ShowSmoke(false);
    }

    /// <summary>
    /// Whether the object was let go under the chamber rather than over it. Its middle decides, not its
    /// feet: a character is taller than the chamber, so one held with its body over the chamber has its
    /// feet below the chamber's foot, and by its feet it would be turned away.
    /// </summary>
    public bool LetGoBelow(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        return (interactee.Bottom + interactee.Top) / 2f < Bottom;
    }

    /// <summary>Whether a character stands directly in the chamber.</summary>
    public bool IsCharacterPresent()
    {
        foreach (SceneNode node in Node.Children)
        {
            if (node.GetComponent<CharacterBehaviour>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private void ShowSmoke(bool shown)
    {
        if (smoke != null)
        {
            smoke.SetActive(shown);
        }
    }
}
