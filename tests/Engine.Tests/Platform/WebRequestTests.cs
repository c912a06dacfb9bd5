/*
 * Checks WebRequest from start to result, for HTTP answers from a LoopbackServer and for local
 * files. The constructor builds a headless host with short time-outs and a small size limit, and
 * Answer plays the server's side. A test sends its requests, then steps the host through Pump or a
 * loop of its own, because requests finish only as frames run. Afterwards it reads the result
 * kind, the text and the error.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;

namespace Kestrel.Tests.Platform;

public class WebRequestTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("kestrel-web-").FullName;
    readonly HeadlessHost host;
    /// <summary>
    /// Field initializers run before the constructor body, so the log is captured before the host
    /// is created.
    /// </summary>
    readonly LogCapture log = new();

    public WebRequestTests()
    {
        host = new HeadlessHost(new EngineOptions
        {
            streamingAssetsPath = Path.Combine(root, "StreamingAssets"),
            temporaryCachePath = Path.Combine(root, "cache"),
            dataPath = Path.Combine(root, "data"),
        });
        var web = host.engine.GetModule<WebRequestModule>();
        // Short limits keep the time-out tests quick.
        web.idleTimeout = TimeSpan.FromMilliseconds(300);
        web.connectTimeout = TimeSpan.FromMilliseconds(300);
        // Bodies over 1,000 bytes are too large, which the 5,000-byte replies and the 2,000-byte
        // file below rely on.
        web.maxBytes = 1000;
    }

    public void Dispose()
    {
        // The host goes first, so the engine has shut down before its folders are deleted.
        host.Dispose();
        log.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// The test server's paths: /ok (200 "hello"), /missing (404), /big (announces 5,000 bytes),
    /// /bigchunked (5,000 bytes, no length), /stall (announces 100 bytes, sends 5, then goes quiet),
    /// /silent (never answers); any other path is a 500.
    /// </summary>
    static async Task<bool> Answer(string path, Func<string, byte[], Task> send)
    {
        // Sends head and body together as one text with no separate body. The server encodes it as
        // ASCII, so the Content-Length values can be counted in characters.
        Task Send(string text) => send(text, Array.Empty<byte>());
        switch (path)
        {
            case "/ok": await Send("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello"); return false;
            case "/missing": await Send("HTTP/1.1 404 Not Found\r\nContent-Length: 4\r\nConnection: close\r\n\r\nnope"); return false;
            case "/big": await Send("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n" + new string('x', 5000)); return false;
            case "/bigchunked":
                await Send("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n");
                // Chunk sizes are hexadecimal: 3E8 is 1,000, so five chunks make 5,000 bytes. With
                // no announced length, the limit can only be noticed while the body arrives.
                for (int i = 0; i < 5; i++) await Send($"3E8\r\n{new string('y', 1000)}\r\n");
                await Send("0\r\n\r\n");
                return false;
            case "/stall":
                await Send("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nstart");
                // True keeps the connection open; closing it would end the body early and the
                // client would not have to wait for its time-out.
                return true;
            case "/silent":
                return true;
            default: await Send("HTTP/1.1 500 Oops\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"); return false;
        }
    }

    /// <summary>Runs frames (with a little real time between them) until every request is done.</summary>
    void Pump(params WebRequest[] requests)
    {
        // The deadline turns a request that never ends into a failed test instead of a hang.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!requests.All(r => r.isDone))
        {
            Assert.True(DateTime.UtcNow < until, "requests did not finish");
            // The pause gives network and file work real time to proceed, and the step lets the
            // engine deliver what has finished.
            Thread.Sleep(2);
            host.Step();
        }
    }

    [Fact]
    public void SeveralRequestsAtOnceEndWithTheirOwnResultKinds()
    {
        using var server = new LoopbackServer(Answer);
        var ok = WebRequest.Get(server.Url("/ok"));
        var missing = WebRequest.Get(server.Url("/missing"));
        var stall = WebRequest.Get(server.Url("/stall"));
        var silent = WebRequest.Get(server.Url("/silent"));
        var big = WebRequest.Get(server.Url("/big"));
        var bigChunked = WebRequest.Get(server.Url("/bigchunked"));
        var all = new[] { ok, missing, stall, silent, big, bigChunked };
        // All are sent before the first frame runs, so they are under way together and one that
        // stalls must not spoil another's result.
        foreach (var r in all) r.SendWebRequest();
        Assert.All(all, r => Assert.False(r.isDone));   // never inside the call
        var started = DateTime.UtcNow;
        Pump(all);

        Assert.Equal(WebRequestResult.Success, ok.result);
        Assert.Equal("hello", ok.text);
        Assert.Equal(200, ok.responseCode);
        Assert.Equal("", ok.error);

        // A 404 is an answer from the server, so it is a protocol error with its response code,
        // not a connection error.
        Assert.Equal(WebRequestResult.ProtocolError, missing.result);
        Assert.Equal(404, missing.responseCode);
        Assert.Contains("404", missing.error);

        Assert.Equal(WebRequestResult.Timeout, stall.result);
        Assert.Equal(WebRequestResult.Timeout, silent.result);
        Assert.Equal(WebRequestResult.TooLarge, big.result);
        Assert.Equal(WebRequestResult.TooLarge, bigChunked.result);
        // A body that is refused for its size leaves no partial data behind.
        Assert.Empty(big.bytes);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5), "the time-outs ran one after another");
    }

    [Fact]
    public void ASilentServerTimesOutOneIdleSpanAfterTheConnectionIsMade()
    {
        // a long connection time-out must not be added to the wait for the answer: the connection is
        // made at once here, so only the idle span (0.3 s) passes before the time-out
        var web = host.engine.GetModule<WebRequestModule>();
        // Replaces the constructor's 0.3 s. The 2 s bound below lies between the idle span and
        // this value, so a wait that included the connection time-out would fail the test.
        web.connectTimeout = TimeSpan.FromSeconds(4);
        using var server = new LoopbackServer(Answer);
        var silent = WebRequest.Get(server.Url("/silent"));
        var started = DateTime.UtcNow;
        silent.SendWebRequest();
        Pump(silent);
        var waited = DateTime.UtcNow - started;
        Assert.Equal(WebRequestResult.Timeout, silent.result);
        Assert.True(waited < TimeSpan.FromSeconds(2), $"waited {waited.TotalSeconds:F2} s for a silent server");
        // The lower bound is a little under 0.3 s to leave room for timer and clock inaccuracy.
        Assert.True(waited >= TimeSpan.FromSeconds(0.25), $"timed out after {waited.TotalSeconds:F2} s, before the idle span");
    }

    [Fact]
    public void ARefusedConnectionAndUnsupportedAddressesFailWithTheirKinds()
    {
        // Takes a free port from the system and gives it up again, so that nothing listens there.
        // The number has to be read before Stop.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var refused = WebRequest.Get($"http://127.0.0.1:{closedPort}/x");
        var ftp = WebRequest.Get("ftp://example.org/file");
        var empty = WebRequest.Get("");
        foreach (var r in new[] { refused, ftp, empty }) r.SendWebRequest();
        // Addresses that can be rejected without a connection still complete through the same pump
        // as the others.
        Pump(refused, ftp, empty);
        Assert.Equal(WebRequestResult.ConnectionError, refused.result);
        Assert.NotEqual("", refused.error);
        Assert.Equal(WebRequestResult.InvalidAddress, ftp.result);
        Assert.Equal(WebRequestResult.InvalidAddress, empty.result);
    }

    /// <summary>
    /// The marks in braces are replaced at run time, because attribute arguments must be constants.
    /// A plain name is looked up in the streaming assets folder, and a path that leaves the folder
    /// is an invalid address, not a missing file.
    /// </summary>
    [Theory]
    [InlineData("{streaming}/Assets.xml", WebRequestResult.Success)]
    [InlineData("file://{streaming}/Assets.xml", WebRequestResult.Success)]
    [InlineData("Assets.xml", WebRequestResult.Success)]
    [InlineData("{streaming}/Nope.xml", WebRequestResult.FileNotFound)]
    [InlineData("{streaming}/Huge.bytes", WebRequestResult.TooLarge)]
    [InlineData("{streaming}/../data/secret.txt", WebRequestResult.InvalidAddress)]
    [InlineData("../data/secret.txt", WebRequestResult.InvalidAddress)]
    [InlineData("file://{root}/data/secret.txt", WebRequestResult.InvalidAddress)]
    public void LocalFilesAreReadFromTheStreamingAssetsFolderOnly(string address, WebRequestResult expected)
    {
        var streaming = Application.streamingAssetsPath;
        // The text starts with a byte order mark, which the expected text below lacks: r.text must
        // have dropped it.
        File.WriteAllText(Path.Combine(streaming, "Assets.xml"), "\uFEFF<Assets><asset type=\"RIFLE\"/></Assets>");
        File.WriteAllBytes(Path.Combine(streaming, "Huge.bytes"), new byte[2000]);
        // The file really exists, so the refused cases cannot pass merely because there was
        // nothing to read.
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "secret.txt"), "secret");

        var r = WebRequest.Get(address.Replace("{streaming}", streaming).Replace("{root}", root));
        r.SendWebRequest();
        Pump(r);
        Assert.Equal(expected, r.result);
        if (expected == WebRequestResult.Success) Assert.Equal("<Assets><asset type=\"RIFLE\"/></Assets>", r.text);
        else Assert.DoesNotContain("secret", r.text);
    }

    /// <summary>
    /// Waits for a request inside a routine and notes the result, the frame and the thread it
    /// resumed on. A frameDone of 0 means that it has not resumed yet.
    /// </summary>
    sealed class Loader : Behaviour
    {
        public string address = "";
        public WebRequestResult seen;
        public int frameDone, thread;

        public IEnumerator Load()
        {
            var r = WebRequest.Get(address);
            yield return r.SendWebRequest();
            seen = r.result;
            frameDone = Time.frameCount;
            thread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void ARoutineCanWaitForARequestAndResumesOnTheMainThread()
    {
        File.WriteAllText(Path.Combine(Application.streamingAssetsPath, "a.txt"), "a");
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        loader.address = Path.Combine(Application.streamingAssetsPath, "a.txt");
        loader.StartRoutine(loader.Load());
        int started = Time.frameCount;
        var until = DateTime.UtcNow.AddSeconds(5);
        // Leaves after 5 s even if the routine never resumes; the assertions below then fail.
        while (loader.frameDone == 0 && DateTime.UtcNow < until) { Thread.Sleep(2); host.Step(); }
        Assert.Equal(WebRequestResult.Success, loader.seen);
        // The routine must resume in a later frame than the one it started in, even for a small
        // local file.
        Assert.True(loader.frameDone > started);
        // The test's own thread calls Step, so it is the main thread here.
        Assert.Equal(Environment.CurrentManagedThreadId, loader.thread);
    }
}
