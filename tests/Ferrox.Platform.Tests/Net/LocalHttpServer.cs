using System.Net;
using System.Net.Sockets;

namespace Ferrox.Tests.Platform.Net;

/// <summary>An HTTP server on 127.0.0.1 at a free port, answering each path with a canned handler.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> _routes;
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpServer(Dictionary<string, Func<HttpListenerResponse, Task>> routes)
    {
        _routes = routes;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                listener.Start();
                _listener = listener;
                BaseUrl = "http://127.0.0.1:" + port;
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Another process took the port between the probe and the start.
                listener.Close();
            }
        }

        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>A port on 127.0.0.1 that nothing listens on (a fresh free port, released at once).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            string path = context.Request.Url?.AbsolutePath ?? "/";
            if (_routes.TryGetValue(path, out Func<HttpListenerResponse, Task>? route))
            {
                await route(context.Response);
            }
            else
            {
                context.Response.StatusCode = 500;
            }

            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            // The client gave up (a timeout test) or the server is stopping.
        }
    }
}
