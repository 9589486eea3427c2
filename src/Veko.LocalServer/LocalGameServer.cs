using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.OfferWall;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.Faults;
using Veko.LocalServer.Movies;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;
using Veko.LocalServer.WebPages;

namespace Veko.LocalServer;

/// <summary>The game server the client talks to on this machine, bound to loopback only.</summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LocalGameServer(WebApplication app, Uri baseAddress, ServerContext context, BundleShelf bundles)
    {
        this.app = app;
        BaseAddress = baseAddress;
        Context = context;
        Bundles = bundles;
    }

    public Uri BaseAddress { get; }

    public ServerContext Context { get; }

    public FaultSwitch Faults => Context.Faults;

    public PlayerStore Players => Context.Players;

    /// <summary>The bundles served under "assetbundles/{data version}/".</summary>
    public BundleShelf Bundles { get; }

    /// <summary>Starts the server; a url with port 0 picks a free port (tests).</summary>
    public static async Task<LocalGameServer> StartAsync(string url = "http://127.0.0.1:0", LocalServerOptions? options = null)
    {
        var uri = new Uri(url);
        if (!uri.IsLoopback)
            throw new ArgumentException($"the local server binds to loopback only, not {uri.Host}", nameof(url));
        options ??= new LocalServerOptions();
        var context = new ServerContext(options.Players ?? PlayerStore.InMemory(), options.Rules,
            options.Masters ?? MasterFixture.Build(options.Time.GetUtcNow()));
        var routes = new EndpointTable();
        foreach (var group in EndpointGroups(context))
            group.Register(routes);
        var pipeline = new ApiPipeline(routes, new BodyCodec(options.KeyMaterial), context, options.Time);
        var shelf = BundleShelf.FromPlaceholders(options.Bundles ?? BundleContent.FromMasters(context.Masters));
        var bundleEndpoints = new BundleEndpoints(shelf, context, options.Time);
        var movieEndpoints = new MovieEndpoints(context, options.Time);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(url);
        var app = builder.Build();
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapGet("/" + BundleEndpoints.Folder + "/{version}/{name}", (HttpContext http, string version, string name) => bundleEndpoints.HandleAsync(http, version, name));
        app.MapGet("/" + MovieEndpoints.Folder + "/{name}", (HttpContext http, string name) => movieEndpoints.HandleAsync(http, name));
        app.MapGet("/webview/{**page}", (HttpContext http, string page) => WebPageCatalogue.HandleAsync(http, page));
        app.MapPost("/" + OfferWallCredits.Path, (HttpContext http) => OfferWallCredits.HandleAsync(http, context));
        app.Map("/{**path}", pipeline.HandleAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LocalGameServer(app, new Uri(address.EndsWith('/') ? address : address + "/"), context, shelf);
    }

    /// <summary>Every endpoint group; a new group of endpoints is added here.</summary>
    private static IEnumerable<IEndpointGroup> EndpointGroups(ServerContext context)
    {
        yield return new SystemEndpoints(context);
        yield return new AccountEndpoints(context);
        yield return new OptionEndpoints(context);
        yield return new AreaEndpoints(context);
#if VEKO_DEBUG
        yield return new DevelopEndpoints();
#endif
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
