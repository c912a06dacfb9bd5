using System.Net;
using System.Net.Http;
using System.Text;

namespace Kestrel;

/// <summary>
/// Runs the web requests: time-outs, the size cap and the hand-over of finished requests to the
/// main thread (in the early step of each frame). One per engine.
/// </summary>
public sealed class WebRequestModule : EngineModule
{
    /// <summary>Longest wait for a connection.</summary>
    public TimeSpan connectTimeout = TimeSpan.FromSeconds(10);
    /// <summary>Longest wait for the answer to start or for its next bytes.</summary>
    public TimeSpan idleTimeout = TimeSpan.FromSeconds(10);
    /// <summary>Largest answer accepted, in bytes.</summary>
    public long maxBytes = 64L * 1024 * 1024;

    sealed class Running
    {
        public WebRequest request = null!;
        public Task<WebRequestOutcome> task = null!;
    }

    readonly List<Running> running = new();
    readonly List<HttpClient> clients = new();
    HttpClient? client;
    TimeSpan clientConnectTimeout;

    /// <summary>Requests sent and not yet handed over.</summary>
    public int pendingCount => running.Count;

    internal void Start(WebRequest r)
    {
        r.abort = new CancellationTokenSource();
        var token = r.abort.Token;
        Task<WebRequestOutcome> task;
        var kind = Classify(r.address, out var uri, out var localPath, out var invalid);
        long cap = Math.Max(0, maxBytes);
        var idle = idleTimeout > TimeSpan.Zero ? idleTimeout : TimeSpan.FromSeconds(10);
        var connect = connectTimeout > TimeSpan.Zero ? connectTimeout : TimeSpan.FromSeconds(10);
        switch (kind)
        {
            case AddressKind.Web:
                var http = Client(connect);
                task = Task.Run(() => Fetch(http, uri!, connect, idle, cap, token));
                break;
            case AddressKind.Local:
                task = Task.Run(() => ReadFile(localPath!, cap, token));
                break;
            default:
                task = Task.FromResult(WebRequestOutcome.Fail(WebRequestResult.InvalidAddress, invalid!));
                break;
        }
        running.Add(new Running { request = r, task = task });
    }

    /// <summary>
    /// A request's wait for its answer: the connection has its own time-out, and the idle wait
    /// starts when the connection is made (a request on a connection already open waits the idle
    /// span from the start).
    /// </summary>
    sealed class AnswerWait
    {
        public readonly CancellationTokenSource timer = new();
        public TimeSpan connect, idle;
        /// <summary>A new connection is being made for the request: its time-out governs until it is made.</summary>
        public void Connecting() => Restart(connect + idle);
        /// <summary>The connection is made: the answer has the idle span from now.</summary>
        public void Connected() => Restart(idle);
        public void Restart(TimeSpan span)
        {
            try { timer.CancelAfter(span); }
            catch (ObjectDisposedException) { }
        }
    }

    static readonly HttpRequestOptionsKey<AnswerWait> WaitKey = new("Kestrel.AnswerWait");

    /// <summary>Connects as the handler would, telling the request's wait when the connection is being made and when it is made.</summary>
    static async ValueTask<Stream> Connect(SocketsHttpConnectionContext context, CancellationToken token)
    {
        context.InitialRequestMessage.Options.TryGetValue(WaitKey, out var wait);
        wait?.Connecting();
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        wait?.Connected();
        return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
    }

    HttpClient Client(TimeSpan connect)
    {
        if (client != null && clientConnectTimeout == connect) return client;
        client = MakeClient(connect);
        clientConnectTimeout = connect;
        clients.Add(client);
        return client;
    }

    /// <summary>A web client as the requests use it (redirects followed, any compression, no overall timeout: the module times requests itself).</summary>
    internal static HttpClient MakeClient(TimeSpan connect)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = connect,
            ConnectCallback = Connect,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Kestrel/1.0");
        return http;
    }

    enum AddressKind { Web, Local, Invalid }

    AddressKind Classify(string address, out Uri? uri, out string? localPath, out string? invalid)
    {
        uri = null; localPath = null; invalid = null;
        var streaming = Application.streamingAssetsPath;
        string? path = null;
        if (string.IsNullOrWhiteSpace(address)) { invalid = "Empty address"; return AddressKind.Invalid; }
        if (address.StartsWith('/')) path = address;
        else if (Uri.TryCreate(address, UriKind.Absolute, out var u))
        {
            if (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            {
                if (string.IsNullOrEmpty(u.Host)) { invalid = $"No host in '{address}'"; return AddressKind.Invalid; }
                uri = u;
                return AddressKind.Web;
            }
            if (u.IsFile) path = u.LocalPath;
            else { invalid = $"Unsupported address scheme '{u.Scheme}'"; return AddressKind.Invalid; }
        }
        else if (!address.Contains("://", StringComparison.Ordinal)) path = Path.Combine(streaming, address);
        else { invalid = $"Malformed address '{address}'"; return AddressKind.Invalid; }

        // local files come only from the folder shipped with the program
        if (!AppPaths.IsInside(streaming, path))
        {
            invalid = $"Local files are read only from the streaming-assets folder: '{address}'";
            return AddressKind.Invalid;
        }
        localPath = Path.GetFullPath(path);
        return AddressKind.Local;
    }

    static async Task<WebRequestOutcome> Fetch(HttpClient http, Uri uri, TimeSpan connect, TimeSpan idle, long cap, CancellationToken abort)
    {
        var wait = new AnswerWait { connect = connect, idle = idle };
        using var idleCts = wait.timer;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, idleCts.Token);
        long code = 0;
        try
        {
            // the wait for the answer's headers is one idle span from when the connection is made
            // (a connection being made resets it, see Connect); on an open connection, from now
            wait.Restart(idle);
            using var req = new HttpRequestMessage(HttpMethod.Get, uri);
            req.Options.Set(WaitKey, wait);
            using var resp = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            code = (long)resp.StatusCode;
            if (resp.Content.Headers.ContentLength is long announced && announced > cap)
                return WebRequestOutcome.Fail(WebRequestResult.TooLarge, $"The answer is {announced} bytes, more than the cap of {cap}", code);
            idleCts.CancelAfter(idle);
            await using var stream = await resp.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buf = new byte[16 * 1024];
            while (true)
            {
                idleCts.CancelAfter(idle);
                int n = await stream.ReadAsync(buf, linked.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (ms.Length + n > cap)
                    return WebRequestOutcome.Fail(WebRequestResult.TooLarge, $"The answer is larger than the cap of {cap} bytes", code);
                ms.Write(buf, 0, n);
            }
            var body = ms.ToArray();
            if (!resp.IsSuccessStatusCode)
                return new WebRequestOutcome { result = WebRequestResult.ProtocolError, error = $"HTTP {code} {resp.ReasonPhrase}".TrimEnd(), responseCode = code, data = body };
            return new WebRequestOutcome { result = WebRequestResult.Success, responseCode = code, data = body };
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return WebRequestOutcome.Fail(WebRequestResult.Aborted, "Request aborted", code);
        }
        catch (OperationCanceledException) when (idleCts.IsCancellationRequested)
        {
            return WebRequestOutcome.Fail(WebRequestResult.Timeout, "Request timed out", code);
        }
        catch (Exception ex) when (HasTimeout(ex))
        {
            return WebRequestOutcome.Fail(WebRequestResult.Timeout, "Connection timed out", code);
        }
        catch (Exception ex)
        {
            // refused, unreachable, TLS, a broken stream, or the client shut down with the engine
            return WebRequestOutcome.Fail(WebRequestResult.ConnectionError, ex.Message, code);
        }
    }

    static bool HasTimeout(Exception? ex)
    {
        for (; ex != null; ex = ex.InnerException)
            if (ex is TimeoutException) return true;
        return false;
    }

    static async Task<WebRequestOutcome> ReadFile(string path, long cap, CancellationToken abort)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return WebRequestOutcome.Fail(WebRequestResult.FileNotFound, $"File not found: {path}");
            if (info.Length > cap) return WebRequestOutcome.Fail(WebRequestResult.TooLarge, $"The file is {info.Length} bytes, more than the cap of {cap}");
            var data = await File.ReadAllBytesAsync(path, abort).ConfigureAwait(false);
            if (data.LongLength > cap) return WebRequestOutcome.Fail(WebRequestResult.TooLarge, $"The file is larger than the cap of {cap} bytes");
            return new WebRequestOutcome { result = WebRequestResult.Success, data = data };
        }
        catch (OperationCanceledException)
        {
            return WebRequestOutcome.Fail(WebRequestResult.Aborted, "Request aborted");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return WebRequestOutcome.Fail(ex is FileNotFoundException or DirectoryNotFoundException ? WebRequestResult.FileNotFound : WebRequestResult.FileError, ex.Message);
        }
    }

    /// <summary>Hands finished requests over to the game, at the start of the frame.</summary>
    protected internal override void EarlyFrame()
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.task.IsCompleted) continue;
            running.RemoveAt(i);
            i--;
            WebRequestOutcome o;
            try { o = r.task.GetAwaiter().GetResult(); }
            catch (Exception ex) { o = WebRequestOutcome.Fail(WebRequestResult.ConnectionError, ex.Message); }
            r.request.abort?.Dispose();
            r.request.abort = null;
            r.request.Finish(o);
        }
    }

    protected internal override void Shutdown()
    {
        foreach (var r in running) r.request.Abort();
        running.Clear();
        foreach (var c in clients) c.Dispose();
        clients.Clear();
        client = null;
    }
}
