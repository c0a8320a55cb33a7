using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems.Palette;
using PlayIsles.Engine;

/// <summary>A bed for one lying character or baby; its sheet is drawn just in front of the sleeper.</summary>
public class IEBed : IEntity
{
    public const string BedSheetName = "BedSheet";

    /// <summary>How far in front of the sleep point the sheet lies.</summary>
    public const float SheetDepth = 0.02f;

    public bool rightOriented;
    public Vector3 sleepPoint;
    public SceneNode? bedSheet;

    [NonSerialized]
    public CharacterBehaviour? currentCharacter;

    public override void Init()
    {
        id = ID.BED;
        SceneNode? sheet = Node.FindChild(BedSheetName);
        if (sheet != null)
        {
            bedSheet = sheet;
        }
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (currentCharacter != null || interactee.id is not (ID.CHARACTER or ID.BABY_CHARACTER))
        {
            return false;
        }

        interactee.SetParent(this, null);
        Vector3 target = sleepPoint;
        SleepPoint? offset = interactee.GetComponent<SleepPoint>();
        if (offset != null)
        {
            Vector2 lying = offset.sleepPoint;
            target -= new Vector3(rightOriented ? lying.X : -lying.X, lying.Y, 0f);
        }

        interactee.MoveTo(target, null, isLocal: true);
        if (bedSheet != null)
        {
            Vector3 sheet = bedSheet.LocalPosition;
            bedSheet.LocalPosition = new Vector3(sheet.X, sheet.Y, sleepPoint.Z - SheetDepth);
        }

        if (interactee is CharacterBehaviour character)
        {
            currentCharacter = character;
        }

        return true;
    }

    /// <summary>
    /// A character, baby or pet the bed did not take (someone sleeps in it, or it is no lying character)
    /// falls to the bed's foot in front of it: the wall behind would drop it at the bed's own depth, hidden.
    /// </summary>
    public override bool OnObstructInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        return interactee is PaletteObject && Seating.DropToFoot(this, interactee);
    }

    public override void OnChildRemoved(IEntity child)
    {
        if (currentCharacter != null && ReferenceEquals(child, currentCharacter))
        {
            currentCharacter = null;
        }
    }

    /// <summary>The GUID of the wrapper the bed was placed with, for a bed that has none of its own; else empty.</summary>
    public override string GetPrefabGuidForStaticObject()
    {
        if (string.IsNullOrEmpty(prefabGuid))
        {
            IOWrapper? wrapper = GetComponentInParent<IOWrapper>(includeInactive: true);
            if (wrapper != null)
            {
                return wrapper.prefabGuid;
            }
        }

        return string.Empty;
    }
}
