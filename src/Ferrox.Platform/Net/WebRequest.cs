using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.Net;

/// <summary>
/// One HTTP GET. The transfer runs off the main thread on a shared <see cref="HttpClient"/>; its result is applied on
/// the main thread through <see cref="MainThread.Post"/>, so <see cref="IsDone"/> and the result fields change only
/// between ticks (step 2), never while a component reads them. A routine waits for it with
/// <see cref="Wait.Request"/>. Failures are reported through the flags, never thrown.
/// </summary>
/// <remarks>
/// What is fetched comes from the network, so every request is bounded: <see cref="DefaultTimeout"/> for the whole
/// transfer, and a body cap by kind (<see cref="MaxTextBytes"/> for text, <see cref="MaxPictureBytes"/> for bytes). A
/// longer body is not kept: the request ends as a network error as soon as the cap is passed, announced or not.
/// </remarks>
public sealed class WebRequest
{
    /// <summary>Time allowed for a request from its start to its last byte, unless the caller gives another.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Largest text body kept, in bytes (1 MB): a catalogue is a few kilobytes.</summary>
    public const int MaxTextBytes = 1024 * 1024;

    /// <summary>Largest byte body kept, in bytes (4 MB): a promoted app's picture is well below this.</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    private static readonly HttpClient Client = CreateClient();

    private readonly TaskCompletionSource _queued = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string? _charset;
    private string? _text;

    private WebRequest(string url, int maxBytes)
    {
        Url = url;
        MaxBytes = maxBytes;
    }

    public string Url { get; }

    /// <summary>The body cap of this request, in bytes.</summary>
    public int MaxBytes { get; }

    /// <summary>True once the request finished, well or not; set on the main thread between ticks.</summary>
    public bool IsDone { get; private set; }

    /// <summary>No response at all: bad address, no connection, name lookup failed, timeout, or a scheme other than http(s).</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with a status of 400 or more; the body is still available.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The HTTP status, 0 while running or when there was no response.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, "" when nothing did.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The body decoded as text (the response's charset, else UTF-8); "" until done.</summary>
    public string Text => _text ??= Decode(Bytes, _charset);

    /// <summary>The body as received; empty until done.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>Completes when the result has been posted to the main thread (not yet applied); tests wait on it.</summary>
    internal Task Queued => _queued.Task;

    /// <summary>Starts a GET whose body is read as text (<see cref="Text"/>), at most <see cref="MaxTextBytes"/>.</summary>
    public static WebRequest GetText(string url, TimeSpan? timeout = null) => Start(url, timeout, MaxTextBytes);

    /// <summary>Starts a GET whose body is read as bytes (<see cref="Bytes"/>), e.g. a picture, at most <see cref="MaxPictureBytes"/>.</summary>
    public static WebRequest GetBytes(string url, TimeSpan? timeout = null) => Start(url, timeout, MaxPictureBytes);

    private static WebRequest Start(string url, TimeSpan? timeout, int maxBytes)
    {
        var request = new WebRequest(url ?? "", maxBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Only the web is fetched: a file: or other address never reaches the client.
            request.Apply(Outcome.NetworkFailure("Unsupported URL: only http and https addresses are fetched"));
            request._queued.TrySetResult();
            return request;
        }

        TimeSpan limit = timeout is { } t && t > TimeSpan.Zero ? t : DefaultTimeout;
        // Taken here, on the main thread: the result goes to the engine that asked for it.
        MainThreadQueue mainThread = MainThread.Queue;
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = await Fetch(uri, limit, maxBytes).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the request must still finish, or a routine waiting on it would never resume.
                outcome = Outcome.NetworkFailure(e.Message);
            }

            mainThread.Post(() => request.Apply(outcome));
            request._queued.TrySetResult();
        });
        return request;
    }

    private static async Task<Outcome> Fetch(Uri uri, TimeSpan limit, int maxBytes)
    {
        using var cts = new CancellationTokenSource(limit);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                .ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > maxBytes) return Outcome.TooLarge(code, maxBytes);

            byte[]? body = await ReadBody(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
            if (body is null) return Outcome.TooLarge(code, maxBytes);

            string? charset = response.Content.Headers.ContentType?.CharSet;
            if (code >= 400)
            {
                string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)code).ToString() : response.ReasonPhrase;
                return new Outcome(false, true, code, "HTTP/" + response.Version.ToString(2) + " " + code + " " + reason, body, charset);
            }

            return new Outcome(false, false, code, "", body, charset);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return Outcome.NetworkFailure("Request timeout");
        }
        catch (HttpRequestException e)
        {
            return Outcome.NetworkFailure("Cannot connect to destination host: " + e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            return Outcome.NetworkFailure(e.Message);
        }
    }

    /// <summary>The whole body, or null as soon as it grows longer than <paramref name="maxBytes"/> (the rest is never read).</summary>
    private static async Task<byte[]?> ReadBody(HttpContent content, int maxBytes, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private void Apply(Outcome outcome)
    {
        IsNetworkError = outcome.NetworkError;
        IsHttpError = outcome.HttpError;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        Bytes = outcome.Body;
        _charset = outcome.Charset;
        _text = null;
        IsDone = true;
    }

    private static string Decode(byte[] body, string? charset)
    {
        if (body.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown charset name: UTF-8 is what the web mostly sends anyway.
            }
        }

        // A byte-order mark overrides the header and is not part of the text.
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,

            // Re-resolve names now and then: the game may run for hours across network changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var client = new HttpClient(handler)
        {
            // Each request carries its own limit.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Ferrox", "1.0"));
        return client;
    }

    private sealed record Outcome(bool NetworkError, bool HttpError, int Code, string Error, byte[] Body, string? Charset)
    {
        public static Outcome NetworkFailure(string error) => new(true, false, 0, error, [], null);

        public static Outcome TooLarge(int code, int maxBytes) =>
            new(true, false, code, "Response too large (over " + maxBytes + " bytes)", [], null);
    }
}
