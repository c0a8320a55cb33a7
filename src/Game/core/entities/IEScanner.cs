using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

/// <summary>A shelf that scans: whatever is let go on it is placed and the scanning animation plays.</summary>
public class IEScanner : IEShelf
{
    public const string ScannerSoundPath = "Audio/barcode scanner";
    public const string ScanningState = "anim0";

    public SceneNode? scanningAnim;

    protected override string AcceptSoundPath => ScannerSoundPath;

    /// <summary>Takes everything, even objects let go below its bottom, and scans it.</summary>
    /// <summary>
    /// The scanner's line is the belt's top under its head: what it holds stands on it with its bottom, as
    /// on the belt, whatever its origin; by its origin a box would sink into the belt and wrapping paper float over it.
    /// </summary>
    protected override float LocalLineFor(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        float line = Node.TransformPoint(new Vector3(0f, localY, 0f)).Y;
        return Node.InverseTransformPoint(interactee.PositionAfterSettingBottom(line)).Y;
    }

    public override bool OnHandleInteractee(IObject interactee)
    {
        HandleInteractee(interactee);
        if (scanningAnim != null)
        {
            Animator? animator = scanningAnim.GetComponent<Animator>();
            if (animator != null)
            {
                animator.Play(ScanningState);
            }
        }

        return true;
    }
}
