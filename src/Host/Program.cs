using System.Runtime.InteropServices;
using PlayIsles.Host;

HostOptions? options = HostOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}

HostApp host;
try
{
    host = await HostApp.StartAsync(options);
}
catch (HostStartException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}

await using (host)
{
    var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.TrySetResult();
    };
    using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
    {
        context.Cancel = true;
        stop.TrySetResult();
    });

    Console.WriteLine($"PlayIsles is running. Open {host.Address} in a browser.");
    Console.WriteLine($"Saved data: {options.ResolvedDataPath}");
    Console.WriteLine("Press Ctrl+C to stop.");
    await Task.WhenAny(stop.Task, host.Stopped);
    await host.StopAsync();
}

Console.WriteLine("PlayIsles has stopped.");
return 0;
