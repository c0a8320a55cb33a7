using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Lifecycle;

/// <summary>The program run as a user would run it: a failed start says its real cause in a line or two and no stack trace.</summary>
public sealed class HostCommandLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("playisles-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, int, string> Mistakes => new()
    {
        { "data-is-a-file", 1, "The data folder '{file}' is a file" },
        { "data-under-a-file", 1, "The data folder '{file}/saves' cannot be made" },
        { "content-missing", 2, "--content: there is no folder '{folder}/nothing-here'" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public async Task A_folder_that_cannot_be_used_is_named_as_the_cause(string mistake, int exitCode, string expected)
    {
        string file = Path.Combine(folder, "a-file");
        await File.WriteAllTextAsync(file, "not a folder");
        string[] args = mistake switch
        {
            "data-is-a-file" => ["--port", "0", "--data", file],
            "data-under-a-file" => ["--port", "0", "--data", Path.Combine(file, "saves")],
            _ => ["--port", "0", "--data", Path.Combine(folder, "data"), "--content", Path.Combine(folder, "nothing-here")],
        };

        (int code, string output, string errors) = await RunAsync(args);

        Assert.Equal(exitCode, code);
        Assert.StartsWith(expected.Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", folder, StringComparison.Ordinal), errors, StringComparison.Ordinal);
        Assert.DoesNotContain("port", errors.Split('\n')[0], StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", output + errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_in_use_prints_the_friendly_line_only()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        string port = ((IPEndPoint)holder.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);

        (int code, string output, string errors) = await RunAsync(["--port", port, "--data", Path.Combine(folder, "data"), "--demo"]);

        Assert.Equal(1, code);
        Assert.Equal(
            [$"The host could not start on port {port}: it is in use.", "Another program may be using it; try --port 0 to pick a free one."],
            errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    private static async Task<(int Code, string Output, string Errors)> RunAsync(string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PlayIsles.Host.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Expect.NotNull(Process.Start(start));
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }

        return (process.ExitCode, await output, await errors);
    }
}
