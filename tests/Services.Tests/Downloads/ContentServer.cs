using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillworks.Tests;

/// <summary>
/// A small HTTP/1.1 content server on 127.0.0.1 for the download tests: each path answers what a
/// test put there (bytes, a status, or a body that stalls after its first bytes); other paths are
/// 404. It counts the requests per path. Every connection is closed after its answer.
/// </summary>
public sealed class ContentServer : IDisposable
{
    abstract record Answer;
    sealed record Body(byte[] bytes, int status) : Answer;
    sealed record Stalled(int announced, byte[] first) : Answer;

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<string, Answer> answers = new();
    readonly ConcurrentDictionary<string, int> hits = new();
    readonly List<TcpClient> held = new();

    public ContentServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The address of a path on this server ("/controller/x.txt").</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Serve(string path, byte[] bytes, int status = 200) => answers[path] = new Body(bytes, status);
    public void Serve(string path, string text, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(text), status);

    /// <summary>Announces <paramref name="announced"/> bytes, sends the first ones and then goes quiet, holding the connection.</summary>
    public void Stall(string path, int announced, string first) => answers[path] = new Stalled(announced, Encoding.ASCII.GetBytes(first));

    public void Remove(string path) => answers.TryRemove(path, out _);

    /// <summary>How many requests reached the path.</summary>
    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;

    public int TotalHits => hits.Values.Sum();

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = Task.Run(() => ServeClient(c));
        }
    }

    async Task ServeClient(TcpClient c)
    {
        bool keep = false;
        try
        {
            var s = c.GetStream();
            var reader = new StreamReader(s, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync() ?? "";
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            var path = requestLine.Split(' ').ElementAtOrDefault(1) ?? "/";
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            answers.TryGetValue(path, out var answer);
            switch (answer)
            {
                case Body b:
                    await Send(s, $"HTTP/1.1 {b.status} {(b.status == 200 ? "OK" : "Error")}\r\nContent-Length: {b.bytes.Length}\r\nConnection: close\r\n\r\n", b.bytes);
                    break;
                case Stalled st:
                    await Send(s, $"HTTP/1.1 200 OK\r\nContent-Length: {st.announced}\r\nConnection: close\r\n\r\n", st.first);
                    lock (held) held.Add(c);
                    keep = true;
                    break;
                default:
                    await Send(s, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", Array.Empty<byte>());
                    break;
            }
        }
        catch { }
        finally { if (!keep) c.Dispose(); }
    }

    static async Task Send(NetworkStream s, string head, byte[] body)
    {
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        if (body.Length > 0) await s.WriteAsync(body);
        await s.FlushAsync();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
