using System.Globalization;
using System.Text;

namespace PlayIsles.Engine.Platform;

/// <summary>Fields of a form post, sent url-encoded in the order they were added.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public WebForm Add(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
        return this;
    }

    public WebForm Add(string name, int value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    public WebForm Add(string name, float value) => Add(name, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>The body as sent: <c>name=value</c> pairs joined by <c>&amp;</c>, each part percent-encoded.</summary>
    public string Encode()
    {
        var body = new StringBuilder();
        foreach ((string name, string value) in fields)
        {
            if (body.Length > 0)
            {
                body.Append('&');
            }

            body.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
        }

        return body.ToString();
    }
}
