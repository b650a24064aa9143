/*
 * Serves HTTP over loopback for tests that need real sockets. The constructor binds a port and
 * starts an accept loop in the background; each accepted client gets its own Serve task, which
 * reads a request, queues it, asks Handler for the answer and then waits for the next request on
 * the same connection. Dispose cancels the shared token, stops the listener and closes the
 * clients, which ends the tasks still waiting.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Phalanx.Game.Tests.Services.Fixtures;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port. Each request goes to <see cref="Handler"/>,
/// which answers with a status and a body, or with null to stall: the connection stays open and
/// unanswered until the server is disposed. Requests are recorded with their bodies.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 makes the system pick a free port, so the real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Clients stay here until Dispose, because the reads in Serve take no token and only closing
    /// the socket ends them.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _open = new();

    public LocalHttpServer(Func<Request, (int Status, string Body)?> handler)
    {
        Handler = handler;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Read anew for each request, so a test can swap the answers midway. It runs on a pool thread,
    /// and at the same time for several connections.
    /// </summary>
    public Func<Request, (int Status, string Body)?> Handler { get; set; }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Filled before Handler runs, so a stalled request is recorded too.
    /// </summary>
    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>A port on which nothing listens (taken and released at once), for refused connections.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _open)
        {
            client.Dispose();
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _open.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            while (!_stop.IsCancellationRequested)
            {
                var request = await ReadRequest(stream);
                if (request is null)
                {
                    return;
                }

                Requests.Enqueue(request);
                if (Handler(request) is not { } answer)
                {
                    // Stalled: hold the connection without a word.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }

                var body = Encoding.UTF8.GetBytes(answer.Body);
                // The length counts UTF-8 bytes, not characters: a body of "é" gives 2. The client
                // needs it to find the end of the body, since the connection stays open.
                var head = $"HTTP/1.1 {answer.Status} {(answer.Status < 400 ? "OK" : "Error")}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(body);
                await stream.FlushAsync();
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private static async Task<Request?> ReadRequest(NetworkStream stream)
    {
        var head = new StringBuilder();
        // The head is read one byte at a time so that no byte of the body is taken from the stream
        // with it.
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                return null;
            }

            head.Append((char)one[0]);
        }

        var lines = head.ToString().Split("\r\n");
        // Stays 0 without a Content-Length header, which gives an empty body.
        var length = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            // One read may return only part of the body, so reading goes on from the offset
            // reached. A connection closed early gives null, which ends Serve.
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                return null;
            }

            read += n;
        }

        // "POST /x HTTP/1.1" gives the method "POST" and the path "/x".
        var parts = lines[0].Split(' ');
        return new Request(parts[0], parts.Length > 1 ? parts[1] : "/", Encoding.UTF8.GetString(body));
    }

    public sealed record Request(string Method, string Path, string Body);
}
