namespace PlayIsles.Host.Tests;

/// <summary>A host started in-process on a free loopback port, with saved data in a folder of its own, removed afterwards.</summary>
public sealed class RunningHost : IAsyncDisposable
{
    private RunningHost(HostApp app, string dataPath)
    {
        App = app;
        DataPath = dataPath;
    }

    public HostApp App { get; }

    public string DataPath { get; }

    public Uri Address => App.Address;

    public FrameDriver Frames => App.Frames;

    public static async Task<RunningHost> StartAsync(HostOptions? options = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "playisles-host-" + Guid.NewGuid().ToString("N"));
        HostOptions chosen = (options ?? new HostOptions()) with { Port = 0, DataPath = data, LogToConsole = false };
        return new RunningHost(await HostApp.StartAsync(chosen), data);
    }

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (IOException)
        {
        }
    }
}
