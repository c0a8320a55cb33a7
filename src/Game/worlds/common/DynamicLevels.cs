using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;

/// <summary>
/// A row of level buttons spread evenly over the width of the view, their bottoms on one line:
/// with n buttons in a view w wide they stand w / n apart, the first one step left of the row.
/// </summary>
public class DynamicLevels : IObject
{
    public Vector3 baseLine;
    public IObject[] levels = [];
    public float halfDist;
    public float dist;
    public float te;
    public float w;

    public override void Init()
    {
    }

    protected override void OnStart()
    {
        if (levels is null || levels.Length == 0)
        {
            Log.Warning("Level row '" + Name + "' has no buttons to place.");
            return;
        }

        InteractiveSystem? system = iSystem != null ? iSystem : GetComponentInParent<InteractiveSystem>(includeInactive: true);
        if (system == null)
        {
            Log.Warning("Level row '" + Name + "' is in no scene with a view to spread over.");
            return;
        }

        dist = system.cameraSize.X / levels.Length;
        halfDist = dist / 2f;
        ButtonPlacing();
        WidthCalculation();
    }

    public void ButtonPlacing()
    {
        foreach (IObject level in levels)
        {
            if (level != null)
            {
                Vector3 bottomed = level.PositionAfterSettingBottom(baseLine.Y);
                float y = Node.InverseTransformPoint(bottomed).Y;
                level.Node.LocalPosition = new Vector3(-dist, y, 0f);
            }

            dist -= 2f * halfDist;
        }
    }

    public void WidthCalculation()
    {
        te = 0f;
        foreach (IObject level in levels)
        {
            if (level != null)
            {
                w = level.Width;
                te += w;
            }
        }
    }
}
