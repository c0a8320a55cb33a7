using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PlayIsles.Engine.Testing;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering each path with its own handler.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Dictionary<string, Func<HttpListenerContext, Task>> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task loop;
    private bool disposed;

    public LocalHttpServer()
    {
        (listener, Port) = Start();
        loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>Cancelled when the server stops, so handlers that hold a response open can let go.</summary>
    public CancellationToken Stopping => stopping.Token;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public LocalHttpServer Route(string path, Func<HttpListenerContext, Task> handler)
    {
        lock (routes)
        {
            routes[path] = handler;
        }

        return this;
    }

    public LocalHttpServer Text(string path, int status, string body, string contentType = "text/plain; charset=utf-8") =>
        Route(path, context => Respond(context, status, Encoding.UTF8.GetBytes(body), contentType));

    public static async Task Respond(HttpListenerContext context, int status, byte[] body, string contentType = "application/octet-stream", bool chunked = false)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        if (chunked)
        {
            context.Response.SendChunked = true;
        }
        else
        {
            context.Response.ContentLength64 = body.Length;
        }

        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        stopping.Cancel();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        stopping.Dispose();
    }

    private static (HttpListener Listener, int Port) Start()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                return (candidate, port);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                candidate.Close();
            }
        }
    }

    private async Task ServeAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        Func<HttpListenerContext, Task>? handler;
        lock (routes)
        {
            routes.TryGetValue(context.Request.Url!.AbsolutePath, out handler);
        }

        try
        {
            if (handler is null)
            {
                await Respond(context, 404, Encoding.UTF8.GetBytes("no route"), "text/plain");
            }
            else
            {
                await handler(context);
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            // The client gave up (a time-out or a size cap) or the server is stopping.
        }
    }
}
