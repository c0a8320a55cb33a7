using System.Text;
using Microsoft.AspNetCore.Http;

namespace PlayIsles.Host.Page;

/// <summary>
/// The headers that keep other sites out, on every answer: no sniffing, no referrer, no window or resource
/// shared with another origin, and a policy that lets an answer load nothing (the page and its pictures set
/// their own).
/// </summary>
public static class SecurityHeaders
{
    private static readonly (string Name, string Value)[] All =
    [
        ("X-Content-Type-Options", "nosniff"),
        ("Referrer-Policy", "no-referrer"),
        ("Cross-Origin-Opener-Policy", "same-origin"),
        ("Cross-Origin-Resource-Policy", "same-origin"),
        ("Content-Security-Policy", "default-src 'none'; frame-ancestors 'none'"),
    ];

    /// <summary>The header lines as the web server writes them, each ending in CR LF.</summary>
    public static ReadOnlyMemory<byte> Lines { get; } = Encoding.ASCII.GetBytes(string.Concat(All.Select(static h => $"{h.Name}: {h.Value}\r\n")));

    public static void Apply(IHeaderDictionary headers)
    {
        ArgumentNullException.ThrowIfNull(headers);
        foreach ((string name, string value) in All)
        {
            headers[name] = value;
        }
    }
}
