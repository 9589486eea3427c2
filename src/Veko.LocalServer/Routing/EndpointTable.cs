namespace Veko.LocalServer.Routing;

/// <summary>The routing table: method and path (exact, or a prefix with a tail) to a handler.</summary>
public sealed class EndpointTable
{
    private readonly Dictionary<(string Method, string Path), Func<ApiRequest, Task<ApiResult>>> exact = new();
    private readonly List<(string Method, string Prefix, Func<ApiRequest, Task<ApiResult>> Handler)> prefixes = new();

    public EndpointTable Post(string path, Func<ApiRequest, ApiResult> handler) => Add("POST", path, Awaitable(handler));

    /// <summary>A handler that waits (for a password digest's turn) without holding a thread.</summary>
    public EndpointTable Post(string path, Func<ApiRequest, Task<ApiResult>> handler) => Add("POST", path, handler);

    public EndpointTable Get(string path, Func<ApiRequest, ApiResult> handler) => Add("GET", path, Awaitable(handler));

    /// <summary>A route for every path that starts with <paramref name="prefix"/> and has a non-empty tail.</summary>
    public EndpointTable PrefixRoute(string method, string prefix, Func<ApiRequest, ApiResult> handler)
    {
        if (prefixes.Any(p => p.Method == method && p.Prefix == prefix))
            throw new InvalidOperationException($"route {method} {prefix}* already exists");
        prefixes.Add((method, prefix, Awaitable(handler)));
        return this;
    }

    public bool TryFind(string method, string path, out Func<ApiRequest, Task<ApiResult>> handler, out string tail)
    {
        tail = "";
        if (exact.TryGetValue((method, path), out handler!))
            return true;
        foreach (var p in prefixes)
        {
            if (p.Method == method && path.Length > p.Prefix.Length && path.StartsWith(p.Prefix, StringComparison.Ordinal))
            {
                handler = p.Handler;
                tail = path[p.Prefix.Length..];
                return true;
            }
        }
        return false;
    }

    private static Func<ApiRequest, Task<ApiResult>> Awaitable(Func<ApiRequest, ApiResult> handler) =>
        request => Task.FromResult(handler(request));

    private EndpointTable Add(string method, string path, Func<ApiRequest, Task<ApiResult>> handler)
    {
        if (!exact.TryAdd((method, path), handler))
            throw new InvalidOperationException($"route {method} {path} already exists");
        return this;
    }
}
