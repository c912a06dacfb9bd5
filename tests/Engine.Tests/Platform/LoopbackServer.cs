using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrel.Tests.Platform;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for the web request and download tests (shared by the
/// engine's and the services' tests): it reads each request's line and headers and lets the test's
/// answer write the reply. The connection is closed after the answer, unless the answer holds it
/// (a reply that stalls, or none at all) until the server is disposed.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    /// <summary>Writes the answer to a request for <paramref name="path"/> through <paramref name="send"/> (a head, then a body); true holds the connection open.</summary>
    public delegate Task<bool> Answer(string path, Func<string, byte[], Task> send);

    readonly Answer answer;
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = new();

    public LoopbackServer(Answer answer)
    {
        this.answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The address of a path on this server ("/controller/x.txt").</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        bool keep = false;
        try
        {
            var s = c.GetStream();
            var reader = new StreamReader(s, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync() ?? "";
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            var path = requestLine.Split(' ').ElementAtOrDefault(1) ?? "/";
            async Task Send(string head, byte[] body)
            {
                await s.WriteAsync(Encoding.ASCII.GetBytes(head));
                if (body.Length > 0) await s.WriteAsync(body);
                await s.FlushAsync();
            }
            if (await answer(path, Send))
            {
                lock (held) held.Add(c);
                keep = true;
            }
        }
        catch { }
        finally { if (!keep) c.Dispose(); }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
