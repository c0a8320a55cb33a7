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

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>In canvas units.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public bool RichText
    {
        get => richText;
        set => richText = value;
    }
}
