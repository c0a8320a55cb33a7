using System.Numerics;

namespace PlayIsles.Engine.UI;

/// <summary>
/// Text in its rectangle. The text is kept exactly as given, rich-text tags included; the host reads the
/// tags when <see cref="RichText"/> is on. Labels are not raycast targets unless asked: text decorates,
/// it does not take touches.
/// </summary>
public sealed class Label : Graphic
{
    [Serialized]
    private string text = string.Empty;

    [Serialized]
    private int fontSize = 24;

    [Serialized]
    private TextAlignment alignment = TextAlignment.UpperLeft;

    [Serialized]
    private bool richText = true;

    private (string Text, int FontSize, bool RichText, float MaxWidth, Vector2 Size) measured;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set => SetDrawn(ref text, value ?? string.Empty);
    }

    protected internal override void OnFieldsRead() => Text = text;

    /// <summary>In canvas units.</summary>
    public int FontSize
    {
        get => fontSize;
        set => SetDrawn(ref fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => SetDrawn(ref alignment, value);
    }

    public bool RichText
    {
        get => richText;
        set => SetDrawn(ref richText, value);
    }

    /// <summary>
    /// The size in canvas units the text takes laid out in lines no wider than
    /// <paramref name="maxWidth"/> (unbounded by default), by the engine's fixed text metric: the
    /// widest line, and 1.2 times the largest font size of each line summed. The host's font draws
    /// about this size. The last answer is kept, so asking every frame costs nothing.
    /// </summary>
    public Vector2 Measure(float maxWidth = float.PositiveInfinity)
    {
        (string Text, int FontSize, bool RichText, float MaxWidth, Vector2 Size) last = measured;
        if (ReferenceEquals(last.Text, text) && last.FontSize == fontSize && last.RichText == richText && last.MaxWidth.Equals(maxWidth))
        {
            return last.Size;
        }

        Vector2 size = TextMetrics.Measure(text, fontSize, richText, maxWidth);
        measured = (text, fontSize, richText, maxWidth, size);
        return size;
    }

    /// <summary>The width of the text's widest line, unwrapped.</summary>
    public float PreferredWidth => Measure().X;

    /// <summary>The height of the text wrapped to the width of its rectangle (unwrapped without one).</summary>
    public float PreferredHeight
    {
        get
        {
            UiRect? rect = Rect;
            return Measure(rect != null ? rect.Size.X : float.PositiveInfinity).Y;
        }
    }
}
