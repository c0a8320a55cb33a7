/*
 * Fills the host with keep-alive connections that have had their answer and then stay silent, and
 * checks that a new page is still served. Eight clients each send one request and keep their
 * socket open; the host must tell some of them to close so that room remains. Afterwards each
 * connection has to end within a few seconds. ReadHeadersAsync takes in an answer's headers, and
 * ClosedWithinAsync later drains what is left and waits for the end.
 */
using System.Net.Sockets;
using System.Text;

namespace PlayIsles.Host.Tests.Server;

/// <summary>Connections that finished a request and wait, doing nothing, for another.</summary>
public sealed class IdleConnectionTests
{
    [Fact]
    public async Task Idle_keep_alive_connections_as_many_as_the_limit_keep_no_page_out_and_close_after_the_idle_time_out()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions
        {
            ForceDemoScene = true,
            MaxConnections = 8,
            IdleConnectionTimeout = TimeSpan.FromSeconds(1),
        });
        var idle = new List<TcpClient>();
        try
        {
            var toldToClose = new List<bool>();
            for (int i = 0; i < 8; i++)
            {
                var client = new TcpClient();
                idle.Add(client);
                await client.ConnectAsync(host.Address.Host, host.Address.Port);
                // The request has no Connection header, and HTTP/1.1 then keeps the connection
                // open by default. Any close is therefore the host's decision.
                await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET /texture/1 HTTP/1.1\r\nHost: {host.Address.Authority}\r\n\r\n"));
                string answer = await ReadHeadersAsync(client);
                Assert.StartsWith("HTTP/1.1 404", answer, StringComparison.Ordinal);
                toldToClose.Add(answer.Contains("Connection: close", StringComparison.OrdinalIgnoreCase));
            }

            // The first ones may wait for another request; those that would fill the room a page needs (two of
            // eight connections) are closed after their answer.
            Assert.False(toldToClose[0]);
            // Eight connections less the two kept for a page leave at most six that may stay open,
            // and the first must be one of them.
            Assert.InRange(toldToClose.Count(static told => !told), 1, 6);
            // The idle sockets are still held by the test while the probe opens a connection of
            // its own.
            await Eventually.Until(async () => await HttpProbe.StatusAsync(host.Address, "/") == 200, "a new page to be served", TimeSpan.FromSeconds(5));

            foreach (TcpClient client in idle)
            {
                Assert.True(await ClosedWithinAsync(client, TimeSpan.FromSeconds(5)), "an idle connection was held past its time-out");
            }
        }
        finally
        {
            idle.ForEach(static c => c.Dispose());
        }
    }

    private static async Task<string> ReadHeadersAsync(TcpClient client)
    {
        var text = new StringBuilder();
        byte[] one = new byte[1];
        // Reading byte by byte stops exactly after the blank line that ends the headers, leaving
        // any body in the stream. If the host closes early, the text so far is returned and the
        // caller's check of the status line fails.
        while (!text.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await client.GetStream().ReadAsync(one) == 1)
        {
            text.Append((char)one[0]);
        }

        return text.ToString();
    }

    private static async Task<bool> ClosedWithinAsync(TcpClient client, TimeSpan wait)
    {
        using var deadline = new CancellationTokenSource(wait);
        byte[] buffer = new byte[1024];
        try
        {
            // Leftover body bytes are read and dropped; only a read of zero shows the close.
            while (await client.GetStream().ReadAsync(buffer, deadline.Token) > 0)
            {
            }

            return true;
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
