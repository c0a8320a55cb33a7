using Character.Creator;
using Core.Systems;
using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

/// <summary>
/// The pedestal of the character-creator scene: a character dropped on it is drawn onto its stand
/// point and the creator machine is switched on; the creator hands edited characters back to it.
/// </summary>
public class IECharacterSpawner : IEntity
{
    /// <summary>How far a character drawn onto the stand point moves in one frame, at most.</summary>
    public const float DrawInStep = 5f;

    public Vector3 characterStandPoint;
    public Vector3[] randomSpawnPoint = [];

    [NonSerialized]
    public CharacterBehaviour? current;

    public ParticleEmitter? particleEffect;

    /// <summary>The creator machine; it switches to the creator when tapped, and the spawner triggers it the same way.</summary>
    public CreatorSwitch? creatorSwitch;

    public override void Init() => id = ID.CHARACTER_SPAWNER;

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (current != null || interactee is not CharacterBehaviour character)
        {
            return false;
        }

        current = character;
        StartRoutine(TakeCharacterIn(character, characterStandPoint));
        return true;
    }

    public override void OnChildRemoved(IEntity child)
    {
        if (current != null && ReferenceEquals(child, current))
        {
            StopAllRoutines();
            current = null;
        }
    }

    /// <summary>Draws the character onto <paramref name="target"/> (local), then switches the scene to the creator.</summary>
    public IEnumerator TakeCharacterIn(CharacterBehaviour character, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(character);
        character.SetParent(this, null);
        while (character != null && character.LocalPosition != target)
        {
            character.LocalPosition = Mathx.MoveTowards(character.LocalPosition, target, DrawInStep);
            yield return null;
        }

        if (creatorSwitch != null)
        {
            creatorSwitch.SwitchToCreator();
        }
    }

    /// <summary>
    /// Steps the present character off the pedestal to a random spot beside it and puts
    /// <paramref name="character"/> (when given) on the stand point at full size.
    /// </summary>
    public void SetCharacter(CharacterBehaviour? character)
    {
        CharacterBehaviour? leaving = current;
        if (leaving != null)
        {
            leaving.SetParent(null, null);
            Vector3 offset = randomSpawnPoint is { Length: > 0 } ? Utilities.GetRandomElement(randomSpawnPoint) : Vector3.Zero;
            leaving.Position = Node.Position + offset;
            current = null;
        }

        if (character == null)
        {
            return;
        }

        GameSystemHandler? handler = iSystem != null ? iSystem.gameplay : null;
        if (handler is not null && !handler.paletteObjects.Contains(character))
        {
            handler.paletteObjects.Add(character);
        }

        character.SetParent(this, null);
        character.LocalPosition = characterStandPoint;
        character.LocalScaleLerped = Vector3.One;
        current = character;
        if (particleEffect != null)
        {
            particleEffect.Play();
        }
    }
}
