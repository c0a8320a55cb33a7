using System.Numerics;
using Core.Entities;
using Core.Systems;

/// <summary>
/// The background listener of a scene whose camera never moves: it takes no pointer and no tap, and the
/// camera stays at the remembered x, or at <see cref="IOScrollingObject.leftLimit"/> as set on the scene.
/// </summary>
public class IONoScrollingObject : IOScrollingObject
{
    public override void Init()
    {
        Vector3 camera = CameraLocalPosition();
        camPosition = new Vector3(camera.X, camera.Y, 0f);
    }

    public override void IUpdate()
    {
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    public override bool OnTap(Vector2 worldPos, int pointerId) => false;
}
