using Stuntway.Engine.Core;

namespace Stuntway.Engine.Services;

/// <summary>One reachability check in flight; poll <see cref="IsDone"/> from the main thread.</summary>
public sealed class ReachabilityRequest
{
    volatile bool _done;
    volatile bool _success;

    public bool IsDone => _done;
    /// <summary>True when the address answered with a success status.</summary>
    public bool Success => _success;

    internal void Complete(bool success)
    {
        _success = success;
        _done = true;
    }
}

/// <summary>
/// Whether the network reaches the configured address: a plain GET with a short timeout. No
/// network, a refusal, a timeout or an error status all mean false; nothing throws.
/// </summary>
public static class Reachability
{
    static HttpClient? s_client;
    static bool s_reportedNoAddress;

    /// <summary>Makes the handler requests go through (tests answer locally); null is the real network.</summary>
    public static Func<HttpMessageHandler>? HandlerFactory
    {
        get => s_handlerFactory;
        set
        {
            s_handlerFactory = value;
            s_client?.Dispose();
            s_client = null;
        }
    }
    static Func<HttpMessageHandler>? s_handlerFactory;

    /// <summary>Checks the address of <see cref="ServiceConfig.ReachabilityUrl"/>.</summary>
    public static ReachabilityRequest Check()
    {
        ServiceConfig config = ServiceConfig.Current;
        return Check(config.ReachabilityUrl, TimeSpan.FromSeconds(Math.Clamp(config.ReachabilityTimeoutSeconds, 0.1f, 30f)));
    }

    public static ReachabilityRequest Check(string? address, TimeSpan timeout)
    {
        var request = new ReachabilityRequest();
        Uri? uri = ServiceConfig.WebAddress(address);
        if (uri == null)
        {
            if (!s_reportedNoAddress)
            {
                s_reportedNoAddress = true;
                Log.Info(string.IsNullOrWhiteSpace(address)
                    ? "reachability check: no address configured, the game counts as offline"
                    : $"reachability check: \"{address}\" is not an http or https address, the game counts as offline");
            }
            request.Complete(false);
            return request;
        }
        _ = Send(Client, uri, timeout, request);
        return request;
    }

    static HttpClient Client => s_client ??= new HttpClient(s_handlerFactory?.Invoke() ?? new SocketsHttpHandler(), true)
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    static async Task Send(HttpClient client, Uri uri, TimeSpan timeout, ReachabilityRequest request)
    {
        bool success = false;
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using HttpResponseMessage response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            success = response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            success = false;
        }
        finally
        {
            request.Complete(success);
        }
    }

    internal static void ResetStatics()
    {
        HandlerFactory = null;
        s_reportedNoAddress = false;
    }
}
