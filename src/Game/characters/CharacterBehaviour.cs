using Core.Entities;

/// <summary>A character: an entity of kind <see cref="Core.ID.CHARACTER"/> whose state lives in the character database, not in scene files.</summary>
public partial class CharacterBehaviour : IObject
{
    public override void Init() => id = Core.ID.CHARACTER;
}
