using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Platform;

/// <summary>
/// The world's HTTP client: GET of text, bytes or an image, POST of a form. The network work runs
/// on the thread pool; each result is handed to the frame thread through the world's main-thread
/// queue, so game code only ever sees a request complete between frames. A time-out and a cap on
/// the response size come from <see cref="WebOptions"/>. The message handler is replaceable, so
/// tests and the host can stand in for the network.
/// </summary>
public sealed class WebClient : IDisposable
{
    private const int ReadChunkBytes = 64 * 1024;

    private readonly World world;
    private readonly TimeProvider clock;
    private readonly HttpClient http;
    private readonly CancellationTokenSource shutdown = new();
    private int pending;

    public WebClient(World world, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        Timeout = world.Options.Web.Timeout;
        clock = world.Options.Web.Clock;
        MaxResponseBytes = world.Options.Web.MaxResponseBytes;
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    /// <summary>The web client of the current world.</summary>
    public static WebClient Current => World.Current.Web;

    public TimeSpan Timeout { get; }

    public long MaxResponseBytes { get; }

    /// <summary>Requests sent and not yet handed back to the frame thread.</summary>
    public int PendingCount => Volatile.Read(ref pending);

    public WebRequest GetText(string url) => Send(url, HttpMethod.Get, content: null, decodeImage: false);

    public WebRequest GetBytes(string url) => Send(url, HttpMethod.Get, content: null, decodeImage: false);

    /// <summary>Downloads and decodes an image; on success <see cref="WebRequest.Texture"/> holds it.</summary>
    public WebRequest GetTexture(string url) => Send(url, HttpMethod.Get, content: null, decodeImage: true);

    /// <summary>Posts the form's fields url-encoded, in order.</summary>
    public WebRequest PostForm(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var content = new StringContent(form.Encode(), Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return Send(url, HttpMethod.Post, content, decodeImage: false);
    }

    public void Dispose()
    {
        shutdown.Cancel();
        http.Dispose();
        shutdown.Dispose();
    }

    private WebRequest Send(string url, HttpMethod method, HttpContent? content, bool decodeImage)
    {
        var request = new WebRequest(url ?? string.Empty, method.Method) { WantsTexture = decodeImage };
        Interlocked.Increment(ref pending);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            Deliver(request, new WebResponseData(0, null, $"'{url}' is not an http or https URL"));
            return request;
        }

        var message = new HttpRequestMessage(method, uri) { Content = content };
        _ = Task.Run(() => RunAsync(request, message, decodeImage));
        return request;
    }

    private async Task RunAsync(WebRequest request, HttpRequestMessage message, bool decodeImage)
    {
        WebResponseData response;
        using (message)
        using (var timeout = new CancellationTokenSource(Timeout, clock))
        using (var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, request.AbortToken, shutdown.Token))
        {
            try
            {
                response = await FetchAsync(message, decodeImage, linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                response = new WebResponseData(0, null, string.Create(CultureInfo.InvariantCulture, $"timed out after {Timeout.TotalSeconds:0.###} s"));
            }
            catch (OperationCanceledException)
            {
                response = new WebResponseData(0, null, "aborted");
            }
            catch (HttpRequestException ex)
            {
                response = new WebResponseData(0, null, "connection failed: " + ex.Message);
            }
#pragma warning disable CA1031 // whatever goes wrong on the network thread becomes the request's error
            catch (Exception ex)
#pragma warning restore CA1031
            {
                response = new WebResponseData(0, null, "request failed: " + ex.Message);
            }
        }

        Deliver(request, response);
    }

    private async Task<WebResponseData> FetchAsync(HttpRequestMessage message, bool decodeImage, CancellationToken token)
    {
        using HttpResponseMessage reply = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)reply.StatusCode;
        long? declared = reply.Content.Headers.ContentLength;
        if (declared > MaxResponseBytes)
        {
            return new WebResponseData(status, null, TooLarge());
        }

        byte[]? body = await ReadCappedAsync(reply.Content, declared, token).ConfigureAwait(false);
        if (body is null)
        {
            return new WebResponseData(status, null, TooLarge());
        }

        Encoding? encoding = EncodingOf(reply.Content.Headers.ContentType?.CharSet);
        if (status >= 400)
        {
            return new WebResponseData(status, body, $"HTTP {status} {reply.ReasonPhrase}".TrimEnd(), encoding);
        }

        if (!decodeImage)
        {
            return new WebResponseData(status, body, null, encoding);
        }

        DecodedImage? image = ImageDecoder.Decode(body, ImageDecoder.MaxOutsideDimension, out string? decodeError);
        return image is null
            ? new WebResponseData(status, body, decodeError, encoding)
            : new WebResponseData(status, body, null, encoding, image);
    }

    /// <summary>The body, or none once it outgrows the cap (the read stops there).</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, long? declared, CancellationToken token)
    {
        Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = new MemoryStream((int)Math.Min(declared ?? 0, MaxResponseBytes));
            byte[] chunk = new byte[ReadChunkBytes];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxResponseBytes)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }

            return buffer.ToArray();
        }
    }

    private string TooLarge() => $"the response is larger than {MaxResponseBytes} bytes";

    private static Encoding? EncodingOf(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset))
        {
            return null;
        }

        try
        {
            return Encoding.GetEncoding(charset.Trim('"', ' '));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private void Deliver(WebRequest request, WebResponseData response) =>
        world.MainThread.Enqueue(() =>
        {
            Interlocked.Decrement(ref pending);
            request.Complete(world, response);
        });
}
