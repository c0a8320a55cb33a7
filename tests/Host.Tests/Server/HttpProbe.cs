using System.Net.Sockets;
using System.Text;

namespace PlayIsles.Host.Tests.Server;

/// <summary>Raw HTTP requests, sent exactly as written (no client-side clean-up of the path), reading back the status code.</summary>
public static class HttpProbe
{
    public static async Task<int> StatusAsync(Uri server, string target, string? host = null) =>
        (await ResponseAsync(server, target, host)).Status;

    /// <summary>The status code and the headers (names in lower case) of the answer.</summary>
    public static Task<(int Status, IReadOnlyDictionary<string, string> Headers)> ResponseAsync(Uri server, string target, string? host = null) =>
        RawResponseAsync(server, $"GET {target} HTTP/1.1\r\nHost: {host ?? server.Authority}\r\nConnection: close\r\n\r\n");

    /// <summary>The answer to a request sent byte for byte as given.</summary>
    public static async Task<(int Status, IReadOnlyDictionary<string, string> Headers)> RawResponseAsync(Uri server, string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        await using NetworkStream stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        string statusLine = await reader.ReadLineAsync() ?? string.Empty;
        string[] parts = statusLine.Split(' ');
        int status = parts.Length > 1 && int.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out int code) ? code : -1;
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        while (await reader.ReadLineAsync() is { Length: > 0 } line)
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
            }
        }

        return (status, headers);
    }
}
