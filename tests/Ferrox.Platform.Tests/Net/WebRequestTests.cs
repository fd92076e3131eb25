/*
 * Runs WebRequest against a small local HTTP server whose canned paths stand for good answers,
 * error statuses, slow replies and oversized bodies. A request does its network work in the
 * background and completes Queued once its result waits in the main queue; its public state
 * changes when that queue is drained. Complete plays the main thread for most tests by awaiting
 * Queued and then draining _engine's queue. The routine test steps a HeadlessHost instead, so that
 * the request, a Wait and a running routine meet inside a real tick.
 */
using System.Collections;
using System.Text;
using Ferrox.Platform.Core;
using Ferrox.Platform.Net;
using Ferrox.Platform.Routines;

namespace Ferrox.Tests.Platform.Net;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// The Ω and ✓ take several bytes in UTF-8, so decoding with a single-byte charset would change
    /// the text and fail the comparison.
    /// </summary>
    private const string Catalogue = "<apps><app><name>Ωmega Tanks ✓</name></app></apps>";
    /// <summary>
    /// Holds each byte value from 0 to 255 once, so a body that passed through a text decoder on
    /// its way would not compare equal.
    /// </summary>
    private static readonly byte[] Picture = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    private readonly LocalHttpServer _server;

    // The engine whose main thread the requests report to (made current for this test's flow of execution).
    private readonly Engine _engine;

    public WebRequestTests()
    {
        _engine = new Engine();
        _server = new LocalHttpServer(new()
        {
            ["/catalogue.xml"] = r => Send(r, 200, "application/xml; charset=utf-8", Encoding.UTF8.GetBytes(Catalogue)),
            ["/latin1.txt"] = r => Send(r, 200, "text/plain; charset=iso-8859-1", Encoding.Latin1.GetBytes("café")),
            ["/bom.txt"] = r => Send(r, 200, "text/plain", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("ok")]),
            ["/picture.png"] = r => Send(r, 200, "image/png", Picture),
            ["/missing"] = r => Send(r, 404, "text/plain", Encoding.UTF8.GetBytes("no such page")),
            ["/broken"] = r => Send(r, 503, "text/plain", []),
            ["/slow"] = async r =>
            {
                // Three seconds is far beyond the 300 ms timeout of the failure case and well
                // inside the ten seconds the routine test allows, so one path serves both.
                await Task.Delay(TimeSpan.FromSeconds(3));
                await Send(r, 200, "text/plain", Encoding.UTF8.GetBytes("late"));
            },
            ["/two-megabytes"] = r => Stream(r, 2 * 1024 * 1024),
            ["/twenty-megabytes"] = r => Stream(r, 20 * 1024 * 1024),
            ["/huge"] = r =>
            {
                // Announces more than the limit; the headers go out with the first byte.
                r.ContentLength64 = WebRequest.MaxPictureBytes + 1L;
                r.OutputStream.Write([0]);
                r.OutputStream.Flush();
                // Aborting drops the connection with one byte sent, so the "too large" verdict has
                // to come from the announced length and not from counting a body.
                r.Abort();
                return Task.CompletedTask;
            },
        });
    }

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task Text_is_fetched_and_decoded()
    {
        WebRequest request = await Complete(WebRequest.GetText(_server.BaseUrl + "/catalogue.xml"));

        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("", request.Error);
        Assert.Equal(Catalogue, request.Text);
    }

    /// <summary>
    /// In Latin-1 the é is the single byte 0xE9, which is not valid UTF-8 on its own, so ignoring
    /// the charset would lose it. The second row names no charset and starts with the three-byte
    /// UTF-8 mark; if that were kept, the text would be "ok" with an invisible character in front.
    /// </summary>
    [Theory]
    [InlineData("/latin1.txt", "café")]
    [InlineData("/bom.txt", "ok")]
    public async Task Text_follows_the_charset_and_drops_a_byte_order_mark(string path, string expected)
    {
        WebRequest request = await Complete(WebRequest.GetText(_server.BaseUrl + path));
        Assert.Equal(expected, request.Text);
    }

    [Fact]
    public async Task Bytes_arrive_unchanged()
    {
        WebRequest request = await Complete(WebRequest.GetBytes(_server.BaseUrl + "/picture.png"));

        Assert.False(request.IsNetworkError || request.IsHttpError);
        Assert.Equal(Picture, request.Bytes);
    }

    /// <summary>
    /// The server did answer here, so the body stays readable in Text and the network flag stays
    /// false. The 503 row covers an answer with an empty body.
    /// </summary>
    [Theory]
    [InlineData("/missing", 404, "no such page")]
    [InlineData("/broken", 503, "")]
    public async Task A_status_of_400_or_more_is_an_http_error_with_its_body(string path, int code, string body)
    {
        WebRequest request = await Complete(WebRequest.GetText(_server.BaseUrl + path));

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(code, request.ResponseCode);
        Assert.Contains(code.ToString(), request.Error, StringComparison.Ordinal);
        Assert.Equal(body, request.Text);
    }

    /// <summary>
    /// Each row holds a function from the base address to a started request, because this static
    /// data has no access to the server that the constructor creates per test. The free port is
    /// also picked inside the function, right before it is used, which leaves little time for
    /// something else to take it.
    /// </summary>
    public static TheoryData<string, Func<string, WebRequest>, string> NetworkFailures => new()
    {
        { "a port nobody listens on", _ => WebRequest.GetText("http://127.0.0.1:" + LocalHttpServer.FreePort() + "/x"), "Cannot connect" },
        { "an answer slower than the timeout", b => WebRequest.GetText(b + "/slow", TimeSpan.FromMilliseconds(300)), "timeout" },
        { "a body over the size limit", b => WebRequest.GetBytes(b + "/huge"), "too large" },
    };

    [Theory]
    [MemberData(nameof(NetworkFailures))]
    public async Task No_usable_answer_is_a_network_error(string label, Func<string, WebRequest> start, string error)
    {
        WebRequest request = await Complete(start(_server.BaseUrl));

        // The label is passed as the assertion message so that a failure names its row.
        Assert.True(request.IsNetworkError, label);
        Assert.False(request.IsHttpError, label);
        Assert.Contains(error, request.Error, StringComparison.Ordinal);
        // No partial body may be exposed: the "/huge" answer delivers one byte before it breaks
        // off, and that byte must not show up here.
        Assert.Empty(request.Bytes);
        Assert.Equal("", request.Text);
    }

    // Bodies sent without a length: the cap by kind stops the read as soon as it is passed.
    [Theory]
    [InlineData("/two-megabytes", false, false)]
    [InlineData("/two-megabytes", true, true)]
    [InlineData("/twenty-megabytes", false, false)]
    [InlineData("/twenty-megabytes", true, false)]
    public async Task Text_is_capped_at_one_megabyte_and_bytes_at_four(string path, bool asBytes, bool kept)
    {
        string url = _server.BaseUrl + path;
        WebRequest request = await Complete(asBytes ? WebRequest.GetBytes(url) : WebRequest.GetText(url));

        Assert.Equal(asBytes ? WebRequest.MaxPictureBytes : WebRequest.MaxTextBytes, request.MaxBytes);
        Assert.Equal(!kept, request.IsNetworkError);
        // The 2 MiB body tells the two caps apart: it is over the text limit, so GetText fails,
        // and under the picture limit, so GetBytes keeps all 2,097,152 bytes. The 20 MiB body is
        // over both.
        if (kept) Assert.Equal(2 * 1024 * 1024, request.Bytes.Length);
        else Assert.Contains("too large", request.Error, StringComparison.Ordinal);
        if (!kept) Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// The refusal happens inside GetText itself: the request is done on return, with nothing
    /// awaited and no queue drained. The last rows cover a relative address, an empty one and null.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("catalogue.xml")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_http_and_https_is_refused_at_once(string? url)
    {
        WebRequest request = WebRequest.GetText(url!);

        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task The_result_is_applied_only_when_the_main_thread_drains_its_queue()
    {
        WebRequest request = WebRequest.GetText(_server.BaseUrl + "/catalogue.xml");
        // Queued completes when the result has been handed to the main queue, not when it has been
        // applied. The asserts before the drain hold the request to its initial state in that gap;
        // the time limit turns a hang into a failure.
        await request.Queued.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(request.IsDone);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);

        _engine.MainQueue.Drain();
        Assert.True(request.IsDone);
        Assert.Equal(Catalogue, request.Text);
    }

    [Fact]
    public async Task A_routine_waiting_on_a_request_resumes_in_the_tick_that_applies_it()
    {
        // The host has to exist before the request is started, because the request must report to
        // the host's engine: host.Step applies the result below, and _engine is not drained in
        // this test.
        using var host = new HeadlessHost();
        var waiter = new GameObject("waiter").AddComponent<RequestWaiter>();
        WebRequest request = WebRequest.GetText(_server.BaseUrl + "/slow", TimeSpan.FromSeconds(10));
        // A second wait on the same request, polled by hand, shows the state of the wait apart
        // from whether the routine has been resumed.
        Wait wait = Wait.Request(request);
        waiter.StartRoutine(waiter.WaitFor(request));

        host.Step(5);
        Assert.False(wait.IsOver(host.Now));
        Assert.Null(waiter.ResumedAtTick);

        // The result is now queued, but no tick has run since, so neither the wait nor the routine
        // may have moved.
        await request.Queued.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(wait.IsOver(host.Now));
        Assert.Null(waiter.ResumedAtTick);

        // Read before the step, this is the number of the tick about to run. A routine resumed one
        // tick late would record applyingTick + 1.
        long applyingTick = host.Engine.TickCount;
        host.Step();
        Assert.Equal(applyingTick, waiter.ResumedAtTick);
        Assert.Equal("late", waiter.SeenText);
    }

    /// <summary>
    /// Takes a request that is already started and returns it with its result applied. It drains
    /// _engine's queue, so it fits requests started while that engine is the current one.
    /// </summary>
    private async Task<WebRequest> Complete(WebRequest request)
    {
        await request.Queued.WaitAsync(TimeSpan.FromSeconds(15));
        _engine.MainQueue.Drain();
        Assert.True(request.IsDone);
        return request;
    }

    private static async Task Send(System.Net.HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        // The length must be set before the first write, since the headers leave with it and
        // cannot be changed afterwards.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    // A body of that many bytes sent in chunks, without announcing its length; stops quietly when the client leaves.
    private static async Task Stream(System.Net.HttpListenerResponse response, int length)
    {
        response.StatusCode = 200;
        response.ContentType = "application/octet-stream";
        // Chunked sending leaves out the Content-Length header, so the client cannot refuse the
        // body up front and has to count what it reads.
        response.SendChunked = true;
        byte[] chunk = new byte[64 * 1024];
        // Writes 64 KiB at a time, so 2 MiB takes 32 writes; Math.Min trims the last one when the
        // length is not a multiple of the chunk.
        for (int sent = 0; sent < length; sent += chunk.Length)
        {
            await response.OutputStream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, length - sent)));
        }
    }

    private sealed class RequestWaiter : Component
    {
        /// <summary>
        /// Stays null until the routine gets past its yield, so null also means "not resumed yet".
        /// </summary>
        public long? ResumedAtTick { get; private set; }

        public string? SeenText { get; private set; }

        public IEnumerator WaitFor(WebRequest request)
        {
            yield return Wait.Request(request);
            ResumedAtTick = Time.frameCount;
            // Read in the same resumption as the tick number, which shows that the result was
            // applied before the routine went on.
            SeenText = request.Text;
        }
    }
}
