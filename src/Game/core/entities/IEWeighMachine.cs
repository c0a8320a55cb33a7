using System.Globalization;
using Core.Entities;
using PlayIsles.Engine.UI;

/// <summary>
/// A shelf that weighs: it shows the sum of the weights of what lies on it, each object weighing
/// twenty per unit of its width, whole numbers only.
/// </summary>
public class IEWeighMachine : IEShelf
{
    public const string WeighSoundPath = "Audio/weight machine";
    public const float WeightPerWidth = 20f;

    public Label? weighingText;
    public int w;

    protected override string AcceptSoundPath => WeighSoundPath;

    public override void Init()
    {
        base.Init();
        SetText(w);
    }

    // Weight is counted on every attachment, not only on drops, so that objects put back by a
    // restore, or re-parented to the machine again, weigh exactly once.
    public override void OnChildAttached(IEntity child)
    {
        ArgumentNullException.ThrowIfNull(child);
        w += WeightOf(child);
        SetText(w);
    }

    public override void OnChildRemoved(IEntity child)
    {
        ArgumentNullException.ThrowIfNull(child);
        w -= WeightOf(child);
        SetText(w);
    }

    /// <summary>Shows the weight with two zero decimals: 35 reads "35.00".</summary>
    public void SetText(int w)
    {
        if (weighingText != null)
        {
            weighingText.Text = w.ToString(CultureInfo.InvariantCulture) + ".00";
        }
    }

    private static int WeightOf(IEntity child) => (int)(child.Width * WeightPerWidth);
}
