using System.Numerics;
using Core.Entities;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;

/// <summary>
/// A duster kept beside a drawing board: while a finger holds it, it wipes the board just above that
/// finger with a wide pen in the board's clean colour; let go, it slides back to its place and the
/// board's pen is as it was.
/// </summary>
public class Duster : IOSimple
{
    public const int WipeWidth = 35;
    public const int PenWidth = 3;

    /// <summary>Where the duster wipes, from the finger: just above it, so the finger does not hide the wiping.</summary>
    public static readonly Vector2 WipeOffset = new(0f, 1.7f);

    public Drawable? drawables;
    public Color originalColor;
    public Vector3 startPos;

    /// <summary>Kind and filter stay empty: the duster is never dropped anywhere; it only goes back to its place.</summary>
    public override void Init()
    {
        isStatic = true;
        startPos = Node.LocalPosition;
        if (drawables == null && Node.Parent != null)
        {
            drawables = FirstBoardBeside(Node.Parent);
        }

        if (drawables == null)
        {
            Log.Warning("Duster '" + Name + "' has no drawing board to wipe.");
        }
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
    {
        if (draggingPointerId == EMPTY)
        {
            isStatic = false;
            if (drawables != null)
            {
                originalColor = drawables.Pen_Colour;
                drawables.Pen_Width = WipeWidth;
                drawables.Pen_Colour = drawables.Reset_Colour;
                drawables.Drawing(worldPoint + WipeOffset);
            }
        }

        return base.OnPointerDown(worldPoint, pointerId);
    }

    /// <summary>Wipes where the finger that holds the duster is now; other fingers do not steer it.</summary>
    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
    {
        if (pointerId == draggingPointerId && drawables != null)
        {
            drawables.Drawing(worldPoint + WipeOffset);
        }

        return base.OnPointerDrag(worldPoint, pointerId);
    }

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
    {
        if (pointerId != draggingPointerId)
        {
            return null;
        }

        if (drawables != null && drawables.Node.Parent != null)
        {
            Node.SetParent(drawables.Node.Parent, keepWorld: true);
        }

        MoveTo(startPos, LerpFunction.GetLerpFunction(Easing.Linear, FrameTime.Delta * 3f, null), isLocal: true);
        if (drawables != null)
        {
            drawables.Pen_Colour = originalColor;
            drawables.Pen_Width = PenWidth;
            drawables.previous_drag_position = Vector2.Zero;
        }

        isStatic = true;
        return base.OnPointerUp(worldPoint, pointerId);
    }

    private static Drawable? FirstBoardBeside(SceneNode parent)
    {
        foreach (SceneNode sibling in parent.Children)
        {
            Drawable? board = sibling.GetComponent<Drawable>();
            if (board != null)
            {
                return board;
            }
        }

        return null;
    }
}
