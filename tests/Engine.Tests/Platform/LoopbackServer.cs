using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrel.Tests.Platform;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for web request tests. Paths:
/// /ok (200 "hello"), /missing (404), /big (announces 5,000 bytes), /bigchunked (5,000 bytes, no length),
/// /stall (announces 100 bytes, sends 5, then goes quiet), /silent (never answers).
/// </summary>
sealed class LoopbackServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = new();

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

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
        try
        {
            var s = c.GetStream();
            var reader = new StreamReader(s, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync() ?? "";
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            var path = requestLine.Split(' ').ElementAtOrDefault(1) ?? "/";
            async Task Send(string text) { var b = Encoding.ASCII.GetBytes(text); await s.WriteAsync(b); await s.FlushAsync(); }
            switch (path)
            {
                case "/ok": await Send("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello"); break;
                case "/missing": await Send("HTTP/1.1 404 Not Found\r\nContent-Length: 4\r\nConnection: close\r\n\r\nnope"); break;
                case "/big": await Send("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n" + new string('x', 5000)); break;
                case "/bigchunked":
                    await Send("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n");
                    for (int i = 0; i < 5; i++) await Send($"3E8\r\n{new string('y', 1000)}\r\n");
                    await Send("0\r\n\r\n");
                    break;
                case "/stall":
                    await Send("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nstart");
                    lock (held) held.Add(c);
                    return;
                case "/silent":
                    lock (held) held.Add(c);
                    return;
                default: await Send("HTTP/1.1 500 Oops\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"); break;
            }
            c.Dispose();
        }
        catch { c.Dispose(); }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
