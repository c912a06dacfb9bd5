using System.Net;
using System.Net.Http;
using System.Text;

namespace Kestrel;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>The address is not one a request may fetch (scheme, form, or a local file outside the streaming assets).</summary>
    InvalidAddress,
    /// <summary>No connection: host unknown, refused, network down, TLS failure.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 200–299 (see <see cref="WebRequest.responseCode"/>).</summary>
    ProtocolError,
    /// <summary>Connecting, or waiting for the next bytes, took longer than the time-out.</summary>
    Timeout,
    /// <summary>The answer is larger than the size cap.</summary>
    TooLarge,
    /// <summary>The local file does not exist.</summary>
    FileNotFound,
    /// <summary>The local file could not be read.</summary>
    FileError,
    Aborted,
}

/// <summary>The operation of a sent <see cref="WebRequest"/>; routines can yield it.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) { webRequest = request; }
    public WebRequest webRequest { get; }
    internal void Finish() => Complete();
    internal void SetProgress(float p) => progress = p;
}

/// <summary>
/// A GET of an http or https address, or of a file of the streaming-assets folder (an absolute
/// path, a "file://" address or a path relative to that folder). The transfer runs off the main
/// thread; its outcome is handed over at the start of a frame, so game code only ever sees a
/// request change between frames: poll <see cref="isDone"/> or yield the operation. Certificates
/// are checked as usual, redirects are followed up to five times, and the module's time-outs
/// (connect, idle) and size cap apply. Several requests may run at once.
/// </summary>
public sealed class WebRequest : IDisposable
{
    WebRequestOperation? operation;
    internal CancellationTokenSource? abort;
    byte[] data = Array.Empty<byte>();
    string? decoded;

    WebRequest(string address) { this.address = address ?? ""; }

    /// <summary>Prepares a GET of <paramref name="address"/>; nothing is sent until <see cref="SendWebRequest"/>.</summary>
    public static WebRequest Get(string address) => new(address);

    public string address { get; }
    public bool isDone => operation != null && operation.isDone;
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    /// <summary>Why the request failed ("" on success).</summary>
    public string error { get; private set; } = "";
    /// <summary>HTTP status code (0 for local files and failures without an answer).</summary>
    public long responseCode { get; private set; }
    /// <summary>The downloaded bytes (empty until done; also kept for protocol errors).</summary>
    public byte[] bytes => data;
    /// <summary>The downloaded bytes as UTF-8 text.</summary>
    public string text => decoded ??= DecodeText(data);
    public bool isSent => operation != null;

    /// <summary>Starts the request (once); further calls answer the same operation.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (operation != null) return operation;
        operation = new WebRequestOperation(this);
        Engine.Current.GetModule<WebRequestModule>().Start(this);
        return operation;
    }

    /// <summary>Stops a running request; it ends as <see cref="WebRequestResult.Aborted"/> at the start of the next frame.</summary>
    public void Abort()
    {
        try { abort?.Cancel(); } catch (ObjectDisposedException) { }
    }

    public void Dispose() => Abort();

    internal void Finish(WebRequestOutcome o)
    {
        result = o.result;
        error = o.error ?? "";
        responseCode = o.responseCode;
        data = o.data ?? Array.Empty<byte>();
        decoded = null;
        operation!.Finish();
    }

    internal WebRequestOperation Operation => operation!;

    static string DecodeText(byte[] b)
    {
        if (b.Length == 0) return "";
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }

    public override string ToString() => $"GET {address} ({result})";
}

internal sealed class WebRequestOutcome
{
    public WebRequestResult result;
    public string? error;
    public long responseCode;
    public byte[]? data;

    public static WebRequestOutcome Fail(WebRequestResult r, string error, long code = 0) => new() { result = r, error = error, responseCode = code };
}
