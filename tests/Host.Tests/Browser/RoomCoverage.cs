using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>Whether a room's pictures fill the view at every place it scrolls to.</summary>
internal static class RoomCoverage
{
    private const int Columns = 48;
    private const int Rows = 20;

    /// <summary>The first point of the view, at the left or the right end of the scroll, that no picture of the room covers; empty when none.</summary>
    public static string BarePoint(World world)
    {
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        IOScrollingObject scroller = Expect.NotNull(system.scrollingListner);
        Camera camera = Expect.NotNull(Camera.GetMain(world));
        // The very edge of the view is left out: a picture that ends exactly there still fills it.
        float halfHeight = camera.OrthographicSize - 0.02f;
        float halfWidth = (camera.OrthographicSize * camera.Aspect) - 0.02f;
        List<Bounds> pictures = world.FindAll<SpriteRenderer>()
            .Where(static r => r.Sprite != null && r.Enabled && r.Node.ActiveInHierarchy && r.GetComponentInParent<Canvas>() == null)
            .Select(static r => r.Bounds)
            .ToList();
        float y = camera.Node.Position.Y;
        foreach (float x in (float[])[scroller.LeftLimit, scroller.RightLimit])
        {
            for (int column = 0; column <= Columns; column++)
            {
                for (int row = 0; row <= Rows; row++)
                {
                    var point = new Vector3(x - halfWidth + (2f * halfWidth * column / Columns), y - halfHeight + (2f * halfHeight * row / Rows), 0f);
                    if (!pictures.Any(b => point.X >= b.Min.X && point.X <= b.Max.X && point.Y >= b.Min.Y && point.Y <= b.Max.Y))
                    {
                        return $"nothing is drawn at ({point.X:0.00}, {point.Y:0.00}) with the view at x {x:0.00}, {2f * camera.OrthographicSize * camera.Aspect:0.00} wide";
                    }
                }
            }
        }

        return string.Empty;
    }
}
