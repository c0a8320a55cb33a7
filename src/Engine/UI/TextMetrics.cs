using System.Globalization;
using System.Numerics;

namespace PlayIsles.Engine.UI;

/// <summary>
/// A fixed, deterministic text metric, close to a proportional sans-serif font: each character
/// advances by a share of the font size by its class (spaces and narrow letters 0.28, f r t and
/// brackets 0.36, most letters 0.52, capitals and digits 0.62, m w M W @ % 0.84, wide scripts and
/// emoji 1), and a line is 1.2 times the largest font size on it. Lines break at line feeds and,
/// with rich text, at &lt;br&gt;; they wrap before a word that would make them wider than the limit
/// (a word wider than the limit stands alone). With rich text, &lt;size=60%&gt;, &lt;size=40&gt; and
/// &lt;/size&gt; change the size; other tags take no room.
/// </summary>
internal static class TextMetrics
{
    public const float LineHeight = 1.2f;

    public static Vector2 Measure(string text, float fontSize, bool richText, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f))
        {
            return Vector2.Zero;
        }

        var layout = new Layout(fontSize, float.IsNaN(maxWidth) ? float.PositiveInfinity : maxWidth);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (richText && c == '<' && TagEnd(text, i) is int end and > 0)
            {
                layout.Tag(text.AsSpan(i + 1, end - i - 1));
                i = end;
                continue;
            }

            switch (c)
            {
                case '\n':
                    layout.Break();
                    break;
                case '\r':
                    break;
                case ' ' or '\t':
                    layout.Space();
                    break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        i++;
                        layout.Glyph(1f);
                    }
                    else
                    {
                        layout.Glyph(Advance(c));
                    }

                    break;
            }
        }

        return layout.Finish();
    }

    /// <summary>The advance of a character, in font sizes.</summary>
    public static float Advance(char c)
    {
        if (c >= '\u2E80')
        {
            return 1f;
        }

        return c switch
        {
            ' ' or 'i' or 'I' or 'j' or 'l' or '|' or '!' or '.' or ',' or ':' or ';' or '\'' or '`' => 0.28f,
            'f' or 'r' or 't' or '(' or ')' or '[' or ']' or '{' or '}' or '-' or '"' or '/' or '\\' or '*' => 0.36f,
            'm' or 'w' or 'M' or 'W' or '@' or '%' => 0.84f,
            >= 'A' and <= 'Z' or >= '0' and <= '9' or '#' or '&' => 0.62f,
            _ => 0.52f,
        };
    }

    /// <summary>The index of the '&gt;' closing a tag that starts at <paramref name="open"/>, or -1 when it is plain text.</summary>
    private static int TagEnd(string text, int open)
    {
        if (open + 1 >= text.Length || !(char.IsAsciiLetter(text[open + 1]) || text[open + 1] == '/'))
        {
            return -1;
        }

        return text.IndexOf('>', open + 1);
    }

    private struct Layout(float baseSize, float maxWidth)
    {
        private readonly float baseSize = baseSize;
        private readonly float maxWidth = maxWidth;
        private float size = baseSize;
        private float width;
        private float height;
        private float line;
        private float lineSize;
        private bool lineHasWord;
        private float space;
        private float word;
        private float wordSize;
        private bool inWord;

        public void Tag(ReadOnlySpan<char> tag)
        {
            if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
            {
                Break();
            }
            else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                size = baseSize;
            }
            else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            {
                ReadOnlySpan<char> value = tag[5..].Trim().Trim('"');
                bool percent = value.EndsWith('%');
                if (float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) && number >= 0f)
                {
                    size = percent ? baseSize * number / 100f : number;
                }
            }
        }

        public void Glyph(float advance)
        {
            word += advance * size;
            wordSize = MathF.Max(wordSize, size);
            inWord = true;
        }

        public void Space()
        {
            EndWord();
            space += TextMetrics.Advance(' ') * size;
        }

        public void Break()
        {
            EndWord();
            EndLine();
        }

        public Vector2 Finish()
        {
            Break();
            return new Vector2(width, height);
        }

        private void EndWord()
        {
            if (!inWord)
            {
                return;
            }

            if (lineHasWord && line + space + word > maxWidth)
            {
                EndLine();
            }

            line += space + word;
            lineSize = MathF.Max(lineSize, wordSize);
            lineHasWord = true;
            space = 0f;
            word = 0f;
            wordSize = 0f;
            inWord = false;
        }

        private void EndLine()
        {
            width = MathF.Max(width, line);
            height += LineHeight * (lineSize > 0f ? lineSize : size);
            line = 0f;
            lineSize = 0f;
            lineHasWord = false;
            space = 0f;
        }
    }
}
