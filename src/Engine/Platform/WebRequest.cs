using System.Text;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Platform;

/// <summary>
/// One web operation of a <see cref="WebClient"/>. Its results appear all at once, on a frame
/// boundary (while the world drains its main-thread queue): until then <see cref="IsDone"/> is
/// false and the results are empty. A routine can wait on it. A failed connection, a time-out, an
/// oversize body or a status of 400 or more sets <see cref="Error"/>; an error status keeps its body.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The abort source is disposed when the request completes; callers never own it.")]
public sealed class WebRequest : IAsyncOperation
{
    private readonly CancellationTokenSource abort = new();
    private byte[] bytes = [];
    private Encoding encoding = Encoding.UTF8;
    private string? text;

    internal WebRequest(string url, string method)
    {
        Url = url;
        Method = method;
    }

    /// <summary>Raised on the frame thread when the request completes.</summary>
    public event Action<WebRequest>? Completed;

    public string Url { get; }

    public string Method { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the request failed; none on success.</summary>
    public string? Error { get; private set; }

    public bool IsSuccess => IsDone && Error is null;

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body.</summary>
    public byte[] Bytes => bytes;

    /// <summary>The response body as text, in the charset the response named (UTF-8 otherwise).</summary>
    public string Text => text ??= Decode();

    /// <summary>The decoded image of a texture request that succeeded.</summary>
    public Texture? Texture { get; private set; }

    internal CancellationToken AbortToken => abort.Token;

    /// <summary>Whether the body is to be decoded into <see cref="Texture"/>.</summary>
    internal bool WantsTexture { get; init; }

    /// <summary>Gives up waiting; the request completes with an error on the next frame boundary.</summary>
    public void Abort()
    {
        if (!IsDone)
        {
            abort.Cancel();
        }
    }

    internal void Complete(World world, WebResponseData response)
    {
        if (IsDone)
        {
            return;
        }

        StatusCode = response.StatusCode;
        bytes = response.Body ?? [];
        encoding = response.Encoding ?? Encoding.UTF8;
        text = null;
        Error = response.Error;
        if (response.Image is not null && Error is null)
        {
            using (world.Enter())
            {
                Texture = ImageDecoder.ToTexture(response.Image, Url);
            }
        }
        else if (WantsTexture && response.Body is not null && StatusCode < 400)
        {
            world.Log.Warning($"{Method} {Url}: no texture: {Error}.");
        }

        IsDone = true;
        abort.Dispose();
        try
        {
            Completed?.Invoke(this);
        }
#pragma warning disable CA1031 // a failing listener must not stop the frame
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, $"completion of {Method} {Url}");
        }
    }

    private string Decode()
    {
        ReadOnlySpan<byte> body = bytes;
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (preamble.Length > 0 && body.StartsWith(preamble))
        {
            body = body[preamble.Length..];
        }

        return encoding.GetString(body);
    }
}
