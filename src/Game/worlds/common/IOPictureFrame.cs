using System.Numerics;
using Core;
using Core.Entities;

/// <summary>A picture hung on a wall or stood on the floor: it is moved only while a scene is being made, never in play.</summary>
public class IOPictureFrame : IObject
{
    public override void Init()
    {
        id = ID.PICTURE_FRAME;
        onReleaseFilter.AddInteractors(ID.WALL, ID.GROUND);
    }

    public override void InitInCreateMode() => isStatic = false;

    public override void InitInPlayMode() => isStatic = true;

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDrag(worldPoint, pointerId);

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerUp(worldPoint, pointerId);
}
