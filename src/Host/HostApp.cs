using Core.Systems;
using System.Globalization;
using System.IO.Pipelines;
using System.Net;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using PlayIsles.Host.Display;
using PlayIsles.Host.Page;
using PlayIsles.Host.Platform;

namespace PlayIsles.Host;

/// <summary>
/// The running host: a web server on the loopback interface serving the page, the images and clips
/// the page asks for by id, and one WebSocket per open page; and the frame loop that owns the world.
/// Start it with <see cref="StartAsync"/>; <see cref="StopAsync"/> pauses the app, unloads its scenes the
/// normal way so they save as when left, and closes everything. The game quitting closes its world the
/// same way but the host serves on: the page shows a goodbye whose button starts the game again.
/// </summary>
public sealed class HostApp : IAsyncDisposable
{
    public const int MaxCatchUpSteps = 5;

    /// <summary>Half a second with nothing drawn or sent before the frame loop wakes less often (see <see cref="RestPacing"/>).</summary>
    public const int RestAfterFrames = 30;

    private readonly HostOptions options;
    private readonly AssetTable assets = new();
    private readonly PageEvents events = new();
    private readonly HostAudioOutput audio;
    private readonly HostNativePlatform native;
    private readonly HostVideoOutput video;
    private readonly PagePublisher publisher;
    private readonly FrameDriver frames;
    private readonly AssetFiles assetFiles;
    private readonly CancellationTokenSource stopping = new();
    private WebApplication? web;
    private int port;
    private int stopped;
    private int openConnections;
    private int pageSockets;
    private bool loopStarted;

    private HostApp(HostOptions options)
    {
        this.options = options;
        audio = new HostAudioOutput(assets, events);
        native = new HostNativePlatform(events);
        video = new HostVideoOutput(assets, events);
        publisher = new PagePublisher(new DisplayListEncoder(assets), events, audio, native, video);
        assetFiles = new AssetFiles([options.ResolvedContentPath, options.ResolvedDataPath]);
        frames = new FrameDriver(
            new FixedStepSchedule(1.0 / 60.0, MaxCatchUpSteps),
            () =>
            {
                // A run started again in the page goes on from the last run's ids: the asset table and
                // the page's caches name textures and clips by id and outlive the runs.
                World? previous = frames?.Current;
                World world = HostWorld.Create(options, audio, native, OpenUrl, previous == null ? 1 : previous.LastInstanceId + 1);
                world.Video.Output = video;
                return world;
            },
            publisher.Publish,
            Shutdown,
            new FramePacing(options.FramesPerDueFrame, options.FramesOnRequestWithFinger),
            _ => publisher.AnnounceEnded(),
            _ => publisher.AnnounceRestarted(),
            new RestPacing(options.FramesPerWakeAtRest, RestAfterFrames, PictureChanges));
    }

    /// <summary>
    /// What the rest pacing watches: with a page open, the changes to the picture the pages are sent (a
    /// free-running emitter, which the page runs itself, and a node that moves unseen are none); with none
    /// open, where nothing is captured, the world's draw version short of free-running particles. Events
    /// for the page (a sound, a video) count either way.
    /// </summary>
    private long PictureChanges(World world) =>
        (publisher.HasPages ? publisher.PictureChanges : world.DrawVersionExceptFreeParticles) + events.Added;

    /// <summary>Connections kept free of idle ones, so a page opening one (its socket, a picture) finds room.</summary>
    private int RoomForPages => Math.Max(1, options.MaxConnections / 4);

    /// <summary>The page's address, e.g. http://127.0.0.1:5170/.</summary>
    public Uri Address { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The world the game runs in now (a fresh one after each restart); touch it only on the frame thread, through <see cref="Frames"/>.</summary>
    public World World => frames.Current ?? throw new InvalidOperationException("The host's world has not been made.");

    /// <summary>The frame loop: post work to the world or read it with <see cref="FrameDriver.InvokeAsync{T}"/>.</summary>
    public FrameDriver Frames => frames;

    /// <summary>Completes when the frame loop has ended: the host was stopped.</summary>
    public Task Stopped => frames.Stopped;

    public HostNativePlatform Native => native;

    public static async Task<HostApp> StartAsync(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        PrepareDataFolder(options.ResolvedDataPath);
        var host = new HostApp(options);
        try
        {
            await host.StartServerOnPortAsync().ConfigureAwait(false);
            host.loopStarted = true;
            host.frames.Start();
            await host.StartWorldAsync().ConfigureAwait(false);
            return host;
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Whether a WebSocket request comes from the page this server served (its Origin is this server).</summary>
    public bool IsOwnOrigin(string? origin)
    {
        string suffix = ":" + port.ToString(CultureInfo.InvariantCulture);
        return string.Equals(origin, "http://127.0.0.1" + suffix, StringComparison.Ordinal)
            || string.Equals(origin, "http://localhost" + suffix, StringComparison.Ordinal);
    }

    /// <summary>Stops the frame loop after its current frame (running the shutdown work), then the server.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            if (loopStarted)
            {
                await frames.Stopped.ConfigureAwait(false);
            }

            return;
        }

        frames.RequestStop();
        if (loopStarted)
        {
            await frames.Stopped.WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
            publisher.Broadcast(new JsonObject { ["t"] = "quit" });
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        if (web is not null)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await web.StopAsync(timeout.Token).ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync().ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // The frame loop did not end in time; the process is going away regardless.
        }

        if (web is not null)
        {
            await web.DisposeAsync().ConfigureAwait(false);
        }

        if (frames.Stopped.IsCompleted)
        {
            frames.Dispose();
        }

        stopping.Dispose();
    }

    /// <summary>Runs on the frame thread once the loop has ended: the app pauses and its scenes are left as on any scene change.</summary>
    private void Shutdown(World world)
    {
        world.Log.Info(world.QuitRequested ? "The game asked to quit; closing its scenes." : "Stopping: pausing the app and closing its scenes.");
        world.SetApplicationPaused(true);

        // The engine's unload does not run the game's leave path, which saves the open scene.
        if (SceneBuilder.Instance)
        {
            SceneBuilder.Instance!.LeaveCurrentScene();
        }

        foreach (Scene scene in world.Scenes.Loaded.ToArray())
        {
            world.Scenes.UnloadAsync(scene);
        }

        world.Step();
        foreach (SceneNode root in world.Scenes.Persistent.RootNodes.ToArray())
        {
            world.Destroy(root);
        }

        world.Step();

        // What the closing scenes set after the pause is kept too.
        if (world.HasService<Preferences>())
        {
            world.Preferences.SaveChanges();
        }

        world.Log.Info("Stopped.");
        publisher.Publish(world);
    }

    private void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"Not opening '{url}': only http, https and mailto links are opened.");
            return;
        }

        events.Add(new JsonObject { ["t"] = "openUrl", ["url"] = uri.AbsoluteUri });
    }

    private static void PrepareDataFolder(string path)
    {
        if (File.Exists(path))
        {
            throw new HostStartException($"The data folder '{path}' is a file; give --data a folder.");
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new HostStartException($"The data folder '{path}' cannot be made: {ex.Message}", ex);
        }
    }

    private async Task StartServerOnPortAsync()
    {
        try
        {
            await StartServerAsync().ConfigureAwait(false);
        }
        catch (IOException ex) when (ex.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
        {
            throw new HostStartException(
                $"The host could not start on port {options.Port.ToString(CultureInfo.InvariantCulture)}: it is in use." + Environment.NewLine
                + "Another program may be using it; try --port 0 to pick a free one.",
                ex);
        }
        catch (IOException ex)
        {
            throw new HostStartException($"The host could not listen on port {options.Port.ToString(CultureInfo.InvariantCulture)}: {ex.Message}", ex);
        }
    }

    private async Task<World> StartWorldAsync()
    {
        try
        {
            return await frames.Started.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new HostStartException($"The game could not be set up: {ex.Message}", ex);
        }
    }

    private async Task StartServerAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(HostApp).Assembly.GetName().Name,
        });
        builder.Logging.ClearProviders();
        if (options.LogToConsole)
        {
            builder.Logging.AddSimpleConsole().SetMinimumLevel(options.Verbose ? Microsoft.Extensions.Logging.LogLevel.Information : Microsoft.Extensions.Logging.LogLevel.Warning);

            // A failed start reaches the program as an exception, which says what went wrong in one line.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", options.Verbose ? Microsoft.Extensions.Logging.LogLevel.Information : Microsoft.Extensions.Logging.LogLevel.None);
        }

        // The program, not the web host, decides what Ctrl+C does: the world must shut down first.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestLineSize = 4096;

            // Each connection costs a socket and buffers: a flood of them, or of ones that never finish
            // their headers, would use up the process's files and memory and take the open page with it.
            kestrel.Limits.MaxConcurrentConnections = options.MaxConnections;
            kestrel.Limits.MaxConcurrentUpgradedConnections = options.MaxPageSockets;
            kestrel.Limits.RequestHeadersTimeout = options.HeadersTimeout;
            kestrel.Limits.KeepAliveTimeout = options.IdleConnectionTimeout;
            kestrel.Listen(IPAddress.Loopback, options.Port, listen =>
            {
                listen.Protocols = HttpProtocols.Http1;
                listen.Use(WatchConnection);
            });
        });

        WebApplication app = builder.Build();
        web = app;
        app.Use(CheckHostAsync);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = options.PageKeepAlive, KeepAliveTimeout = options.PageKeepAlive });
        app.Map("/ws", AcceptPageAsync);
        app.MapGet("/texture/{id:int}", (HttpContext context, int id) => ServeAssetAsync(context, assets.TexturePath(id)));
        app.MapGet("/clip/{id:int}", (HttpContext context, int id) => ServeAssetAsync(context, assets.ClipPath(id)));
        app.MapGet("/video/{id:int}", (HttpContext context, int id) => ServeVideo(context, assets.VideoPath(id)));
        app.MapGet("/", context => ServePageFileAsync(context, "index.html"));
        app.MapGet("/{**path}", (HttpContext context, string path) => ServePageFileAsync(context, path));
        await app.StartAsync().ConfigureAwait(false);

        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        port = new Uri(address).Port;
        Address = new Uri($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/");
    }

    /// <summary>
    /// Every connection is watched: the web server's own refusals on it get the headers the host's answers
    /// carry (<see cref="RefusalHeadersWriter"/>), and it is counted, so answers can keep room for a page.
    /// </summary>
    private ConnectionDelegate WatchConnection(ConnectionDelegate next) => async connection =>
    {
        var watch = new ConnectionWatch();
        connection.Items[typeof(ConnectionWatch)] = watch;
        IDuplexPipe transport = connection.Transport;
        connection.Transport = new WatchedPipe(transport.Input, new RefusalHeadersWriter(transport.Output, watch));
        Interlocked.Increment(ref openConnections);
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref openConnections);
            connection.Transport = transport;
        }
    };

    private static void WatchAnswer(HttpContext context)
    {
        if (context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(typeof(ConnectionWatch), out object? item) != true || item is not ConnectionWatch watch)
        {
            return;
        }

        watch.Answering = true;
        context.Response.OnCompleted(() =>
        {
            watch.Answering = false;
            return Task.CompletedTask;
        });
    }

    /// <summary>
    /// Only requests addressed to this machine by its loopback names are served (no other site can rebind a
    /// name to us). Every answer, refusals included, carries <see cref="SecurityHeaders"/>.
    /// </summary>
    private Task CheckHostAsync(HttpContext context, Func<Task> next)
    {
        WatchAnswer(context);
        SecurityHeaders.Apply(context.Response.Headers);
        if (!context.WebSockets.IsWebSocketRequest && Volatile.Read(ref openConnections) - Volatile.Read(ref pageSockets) > options.MaxConnections - RoomForPages)
        {
            // Crowded: this connection closes after its answer rather than idling in a place a page needs.
            context.Response.Headers.Connection = "close";
        }

        HostString host = context.Request.Host;
        bool loopbackName = string.Equals(host.Host, "127.0.0.1", StringComparison.Ordinal) || string.Equals(host.Host, "localhost", StringComparison.OrdinalIgnoreCase);
        if (!loopbackName || host.Port != port)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return Task.CompletedTask;
        }

        return next();
    }

    private async Task AcceptPageAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        if (!IsOwnOrigin(context.Request.Headers.Origin))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        WebSocket accepted;
        try
        {
            accepted = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        }
        catch (InvalidOperationException)
        {
            // As many pages as one player opens are already connected.
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }

        using WebSocket socket = accepted;
        var connection = new PageConnection(socket) { Debug = string.Equals(context.Request.Query["debug"], "1", StringComparison.Ordinal) };
        publisher.Add(connection);
        Interlocked.Increment(ref pageSockets);
        try
        {
            await connection.RunAsync(new PageInput(frames, native, video, connection.SendText), stopping.Token).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref pageSockets);
            publisher.Remove(connection);
        }
    }

    private async Task ServeAssetAsync(HttpContext context, string? sourcePath)
    {
        byte[]? data = sourcePath is null ? null : assetFiles.Read(sourcePath);
        string? type = sourcePath is null ? null : ContentTypes.Of(sourcePath);
        if (data is null || type is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        // Ids are instance ids, which start again with every run: nothing may be cached across runs.
        context.Response.Headers.CacheControl = "no-store";
        if (type.StartsWith("image/svg", StringComparison.Ordinal))
        {
            // A picture opened on its own would run its scripts on this origin: it may only draw.
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; sandbox";
        }

        context.Response.ContentType = type;
        context.Response.ContentLength = data.Length;
        await context.Response.Body.WriteAsync(data, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>A video file, in ranges as video elements ask for them (so they can seek and start before the end arrives).</summary>
    private IResult ServeVideo(HttpContext context, string? sourcePath)
    {
        byte[]? data = sourcePath is null ? null : assetFiles.Read(sourcePath);
        string? type = sourcePath is null ? null : ContentTypes.Of(sourcePath);
        if (data is null || type is null)
        {
            return Results.NotFound();
        }

        context.Response.Headers.CacheControl = "no-store";
        return Results.Bytes(data, type, enableRangeProcessing: true);
    }

    private async Task ServePageFileAsync(HttpContext context, string relative)
    {
        string? path = SafePath.Resolve(options.ResolvedWebRootPath, relative);
        string? type = path is null ? null : ContentTypes.Of(path);
        if (path is null || type is null || !File.Exists(path))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        context.Response.Headers.CacheControl = "no-cache";
        if (type.StartsWith("text/html", StringComparison.Ordinal))
        {
            string self = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);

            // The web view's frame shows pages from https only; loopback pages only where a test serves them.
            string frames = options.AllowLoopbackFrames ? "https: http://127.0.0.1:* http://localhost:*" : "https:";
            context.Response.Headers.ContentSecurityPolicy =
                $"default-src 'self'; connect-src 'self' ws://{self} ws://localhost:{port.ToString(CultureInfo.InvariantCulture)}; img-src 'self' blob: data:; media-src 'self' blob: https:; frame-src {frames}; object-src 'none'; base-uri 'none'; frame-ancestors 'none'";
        }

        context.Response.ContentType = type;
        await context.Response.SendFileAsync(path, context.RequestAborted).ConfigureAwait(false);
    }

    private sealed record WatchedPipe(PipeReader Input, PipeWriter Output) : IDuplexPipe;

    /// <summary>A web host lifetime that leaves signals alone.</summary>
    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
