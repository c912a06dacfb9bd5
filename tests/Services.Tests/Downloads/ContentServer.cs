using System.Collections.Concurrent;
using System.Text;
using Kestrel.Tests.Platform;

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

    readonly ConcurrentDictionary<string, Answer> answers = new();
    readonly ConcurrentDictionary<string, int> hits = new();
    readonly LoopbackServer server;

    public ContentServer() => server = new LoopbackServer(Reply);

    public int Port => server.Port;

    /// <summary>The address of a path on this server ("/controller/x.txt").</summary>
    public string Url(string path) => server.Url(path);

    public void Serve(string path, byte[] bytes, int status = 200) => answers[path] = new Body(bytes, status);
    public void Serve(string path, string text, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(text), status);

    /// <summary>Announces <paramref name="announced"/> bytes, sends the first ones and then goes quiet, holding the connection.</summary>
    public void Stall(string path, int announced, string first) => answers[path] = new Stalled(announced, Encoding.ASCII.GetBytes(first));

    public void Remove(string path) => answers.TryRemove(path, out _);

    /// <summary>How many requests reached the path.</summary>
    public int Hits(string path) => hits.TryGetValue(path, out int n) ? n : 0;

    public int TotalHits => hits.Values.Sum();

    async Task<bool> Reply(string path, Func<string, byte[], Task> send)
    {
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        answers.TryGetValue(path, out var answer);
        switch (answer)
        {
            case Body b:
                await send($"HTTP/1.1 {b.status} {(b.status == 200 ? "OK" : "Error")}\r\nContent-Length: {b.bytes.Length}\r\nConnection: close\r\n\r\n", b.bytes);
                return false;
            case Stalled st:
                await send($"HTTP/1.1 200 OK\r\nContent-Length: {st.announced}\r\nConnection: close\r\n\r\n", st.first);
                return true;
            default:
                await send("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", Array.Empty<byte>());
                return false;
        }
    }

    public void Dispose() => server.Dispose();
}
