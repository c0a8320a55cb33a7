using System.Globalization;
using System.Numerics;
using System.Xml;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// What the engine needs of a vector picture (an SVG file) to place it as a sprite; the host draws the
/// file itself. Only the root element is read:
/// <list type="bullet">
/// <item>The <c>viewBox</c> gives the size, at <see cref="UserUnitsPerWorldUnit"/> user units a world
/// unit, and the pivot: the point (0, 0) of the picture's own coordinates.</item>
/// <item><c>width</c> and <c>height</c> (plain numbers or px) give the size in pixels of the image the
/// browser makes of it, which is the sprite's rectangle; without them it is the viewBox's size. With
/// only one of them, or with proportions other than the viewBox's, the other follows the viewBox.</item>
/// <item>Without a viewBox, width and height are the size in pixels at 100 pixels a unit and the
/// pivot is the centre, as for any image.</item>
/// </list>
/// </summary>
public readonly record struct SvgPicture(int PixelWidth, int PixelHeight, Vector2 Size, Vector2 Pivot)
{
    public const float UserUnitsPerWorldUnit = 100f;

    /// <summary>The largest picture file: a drawn picture needs a few KB, a detailed one some tens.</summary>
    public const long MaxFileBytes = 512 * 1024;

    /// <summary>Pixels per world unit of the sprite made from this picture.</summary>
    public float PixelsPerUnit => PixelWidth / Size.X;

    /// <summary>Reads the root element; on failure returns false and says why in <paramref name="error"/>.</summary>
    public static bool TryRead(byte[] data, out SvgPicture picture, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        picture = default;
        error = null;
        string? viewBox;
        string? widthText;
        string? heightText;
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
                MaxCharactersFromEntities = 0,
            };
            using var stream = new MemoryStream(data, writable: false);
            using var reader = XmlReader.Create(stream, settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
            {
                error = "the file's root element is not <svg>";
                return false;
            }

            viewBox = reader.GetAttribute("viewBox");
            widthText = reader.GetAttribute("width");
            heightText = reader.GetAttribute("height");
        }
        catch (XmlException ex)
        {
            error = "the file is not readable XML: " + ex.Message;
            return false;
        }

        float? width = Length(widthText);
        float? height = Length(heightText);
        if (viewBox is null)
        {
            if (width is not { } w || height is not { } h)
            {
                error = "the picture has neither a viewBox nor a width and height in pixels";
                return false;
            }

            return Make(w, h, new Vector2(w, h) / 100f, new Vector2(0.5f, 0.5f), out picture, out error);
        }

        if (!TryParseViewBox(viewBox, out float minX, out float minY, out float boxWidth, out float boxHeight))
        {
            error = $"the viewBox \"{viewBox}\" is not four numbers with a positive width and height";
            return false;
        }

        float aspect = boxHeight / boxWidth;
        (float pixelWidth, float pixelHeight) = (width, height) switch
        {
            ({ } w, _) => (w, w * aspect),
            (null, { } h) => (h / aspect, h),
            _ => (boxWidth, boxHeight),
        };
        var size = new Vector2(boxWidth, boxHeight) / UserUnitsPerWorldUnit;

        // The picture's y runs down from its top edge; the sprite's pivot counts up from its bottom edge.
        var pivot = new Vector2(-minX / boxWidth, (minY + boxHeight) / boxHeight);
        return Make(pixelWidth, pixelHeight, size, pivot, out picture, out error);
    }

    /// <summary>The picture with its pixel size rounded to whole pixels, when that size is sound.</summary>
    private static bool Make(float pixelWidth, float pixelHeight, Vector2 size, Vector2 pivot, out SvgPicture picture, out string? error)
    {
        picture = default;
        float largest = Rendering.ImageDecoder.MaxDimension;
        bool finite = float.IsFinite(pixelWidth) && float.IsFinite(pixelHeight) && float.IsFinite(size.X) && float.IsFinite(size.Y) && float.IsFinite(pivot.X) && float.IsFinite(pivot.Y);
        if (!finite || pixelWidth < 0.5f || pixelHeight < 0.5f || pixelWidth > largest || pixelHeight > largest || size.X <= 0f || size.Y <= 0f)
        {
            error = $"the picture is {pixelWidth}x{pixelHeight} pixels, outside 1..{largest} a side";
            return false;
        }

        error = null;
        picture = new SvgPicture((int)MathF.Round(pixelWidth), (int)MathF.Round(pixelHeight), size, pivot);
        return true;
    }

    /// <summary>A length in pixels: a plain number or one in px; other units and percentages count as absent.</summary>
    private static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        string trimmed = text.Trim();
        if (trimmed.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            trimmed = trimmed[..^2].TrimEnd();
        }

        return float.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && value > 0f && float.IsFinite(value) ? value : null;
    }

    private static bool TryParseViewBox(string text, out float minX, out float minY, out float width, out float height)
    {
        string[] parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        minX = minY = width = height = 0f;
        return parts.Length == 4
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out minX)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out minY)
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out width)
            && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out height)
            && float.IsFinite(minX) && float.IsFinite(minY) && float.IsFinite(width) && float.IsFinite(height)
            && width > 0f && height > 0f;
    }
}
