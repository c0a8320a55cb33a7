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
