/*
 * Builds the loopback HTTP server and keeps it as one object that the caller must dispose. The
 * public StartAsync checks the url and options and chooses the player store, then passes both to
 * the private overload, which builds the context, fills the endpoint table, maps the routes and
 * starts listening. A single ServerContext is shared by the endpoint groups, the API pipeline and
 * the bundle, movie, web page and offer wall handlers, so a fault armed through Faults or a change
 * made through Players reaches the running server without a restart.
 */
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
    /// <summary>
    /// Set only for a database opened here from the state path. It is null for a store given by the
    /// caller and for the in-memory one, so DisposeAsync leaves those alone.
    /// </summary>
    private readonly IDisposable? ownedStore;

    private LocalGameServer(WebApplication app, Uri baseAddress, ServerContext context, BundleShelf bundles, IDisposable? ownedStore)
    {
        this.app = app;
        this.ownedStore = ownedStore;
        BaseAddress = baseAddress;
        Context = context;
        Bundles = bundles;
    }

    /// <summary>
    /// Holds the address really bound, with a trailing slash: a start with port 0 shows the chosen
    /// port here, not 0.
    /// </summary>
    public Uri BaseAddress { get; }

    public ServerContext Context { get; }

    public FaultSwitch Faults => Context.Faults;

    public IPlayerStore Players => Context.Players;

    /// <summary>The bundles served under "assetbundles/{data version}/".</summary>
    public BundleShelf Bundles { get; }

    /// <summary>
    /// Starts the server; a url with port 0 picks a free port (tests). A state file that cannot be used
    /// raises <see cref="StateFileRefusedException"/> before anything is served.
    /// </summary>
    public static async Task<LocalGameServer> StartAsync(string url = "http://127.0.0.1:0", LocalServerOptions? options = null)
    {
        // Checked before a store is opened, so a refused address does not touch the database file.
        if (AddressRefusal(url) is { } refusal)
            throw new ArgumentException(refusal, nameof(url));
        options ??= new LocalServerOptions();
        // An import needs a database opened by this method. Without a state path, or with a store
        // given by the caller, the import would be silently skipped further down, so it is refused
        // here.
        if (options.ImportStatePath != null && (options.StatePath == null || options.Players != null))
            throw new ArgumentException("a JSON state file is imported into the database named by the state path", nameof(options));
        // A store from the caller wins over StatePath and is passed on with no owned store.
        if (options.Players != null)
            return await StartAsync(url, options, options.Players, null, null);
        if (options.StatePath == null)
            return await StartAsync(url, options, new InMemoryPlayerStore(), null, null);
        // Until a LocalGameServer exists to own the store, this method has to close it, which is
        // why everything after the opening sits in the try.
        var store = SqlitePlayerStore.Open(options.StatePath);
        try
        {
            string? note = null;
            if (options.ImportStatePath is { } import)
                note = store.Import(import)
                    ? $"imported the players of {Path.GetFullPath(import)} into {store.Path}"
                    : $"{Path.GetFullPath(import)} was imported into {store.Path} before; not imported again";
            // The await matters: returning the task itself would leave the try before a failed
            // start showed, and the store would stay open.
            return await StartAsync(url, options, store, store, note);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>Why the server does not listen at <paramref name="url"/> (it binds to loopback only); null when it does.</summary>
    public static string? AddressRefusal(string url) =>
        !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp
            ? $"{url} is not an http address to listen at (http://127.0.0.1:PORT)"
            : !uri.IsLoopback
                ? $"the local server listens on loopback only, not on {uri.Host} (use http://127.0.0.1:{uri.Port})"
                : null;

    private static async Task<LocalGameServer> StartAsync(string url, LocalServerOptions options, IPlayerStore players, IDisposable? ownedStore, string? startNote)
    {
        // Without given masters the fixture tables are built once, for the server clock's time at
        // this start; they are not rebuilt as the clock moves on.
        var context = new ServerContext(players, options.Rules,
            options.Masters ?? MasterFixture.Build(options.Time.GetUtcNow())) { DevelopTools = options.DevelopTools, ClockWaits = new ClockWaits(options.Time, options.WaitsOnClock),
            PasswordDigests = new PasswordDigests(options.DigestThreads) };
        var routes = new EndpointTable();
        foreach (var group in EndpointGroups(context, options.DevelopTools))
            group.Register(routes);
        var pipeline = new ApiPipeline(routes, new BodyCodec(options.KeyMaterial), context, options.Time);
        // Without given bundle content the shelf is drawn from the context's own masters, so it
        // follows whichever tables were chosen above.
        var shelf = BundleShelf.FromPlaceholders(options.Bundles ?? BundleContent.FromMasters(context.Masters));
        var bundleEndpoints = new BundleEndpoints(shelf, context);
        var movieEndpoints = new MovieEndpoints(context);

        var builder = WebApplication.CreateSlimBuilder();
        // The default providers are cleared first, so options.Logging alone decides where entries
        // go.
        builder.Logging.ClearProviders();
        options.Logging(builder.Logging);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A start that fails (a port taken) is raised to the caller, who says so in one line: no trace logged besides.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.WebHost.UseUrls(url);
        // This limit covers the whole server; a handler may lower it for its own request, as
        // OfferWallCredits does.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = ApiPipeline.MaxBodyBytes);
        var app = builder.Build();
        // Digests still waiting when the server stops end at once, so their requests do not hold the stop up.
        app.Lifetime.ApplicationStopping.Register(context.PasswordDigests.Stop);
        var requestLog = new RequestLog(app.Services.GetRequiredService<ILogger<RequestLog>>());
        // Added ahead of the mapped routes, so the log runs around their handlers and can see how
        // each request ended.
        app.Use(requestLog.InvokeAsync);
        if (startNote != null)
            app.Services.GetRequiredService<ILogger<LocalGameServer>>().LogInformation("{Note}", startNote);
        app.MapGet(HealthCheck.Path, (HttpContext http) => HealthCheck.Handle(http, options.Lease));
        app.MapGet("/" + BundleEndpoints.Folder + "/{version}/{name}", (HttpContext http, string version, string name) => bundleEndpoints.HandleAsync(http, version, name));
        app.MapGet("/" + MovieEndpoints.Folder + "/{name}", (HttpContext http, string name) => movieEndpoints.HandleAsync(http, name));
        // Routing prefers the more specific template whatever the order of these calls, so this
        // page and the history page win over the "/webview/{**page}" catch-all.
        app.MapGet("/webview/attraction_ranking.do/{id}", (HttpContext http, string id) => RankingPage.HandleAsync(http, id, context));
        app.MapGet("/webview/user_inventory_history_list.do", (HttpContext http) => PresentHistoryPage.HandleAsync(http, context));
        app.MapGet("/webview/{**page}", (HttpContext http, string page) => WebPageCatalogue.HandleAsync(http, page));
        app.MapPost("/" + OfferWallCredits.Path, (HttpContext http) => OfferWallCredits.HandleAsync(http, context, options.Time));
        // Takes what no route above matches, with any HTTP method; the paths registered by the
        // endpoint groups are reached through here.
        app.Map("/{**path}", pipeline.HandleAsync);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            // No LocalGameServer is returned after a failed start, so the app is disposed here; an
            // owned store is closed by the catch in the public StartAsync.
            await app.DisposeAsync();
            throw;
        }
        // Read only after the start, because a port of 0 is replaced by the real one when the
        // server binds.
        var address = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LocalGameServer(app, new Uri(address.EndsWith('/') ? address : address + "/"), context, shelf, ownedStore);
    }

    /// <summary>Every endpoint group; a new group of endpoints is added here.</summary>
    private static IEnumerable<IEndpointGroup> EndpointGroups(ServerContext context, bool developTools)
    {
        yield return new SystemEndpoints(context);
        yield return new AccountEndpoints(context);
        yield return new OptionEndpoints(context);
        yield return new ShopEndpoints(context);
        yield return new NameEndpoints(context);
        yield return new HistoryEndpoints(context);
        yield return new DeviceChangeEndpoints(context);
        yield return new GachaEndpoints(context);
        yield return new FriendTalkEndpoints(context);
        yield return new FriendEndpoints(context);
        yield return new Attraction.AttractionEndpoints(context);
        yield return new AdMovieReportEndpoints(context);
        yield return new Challenges.ChallengeBonusEndpoints(context);
        yield return new AreaEndpoints(context);
        yield return new SparkleEndpoints(context);
        yield return new FoodUseEndpoints(context);
        yield return new RoNavigationEndpoints(context);
        yield return new ToyEndpoints(context);
        yield return new AreaProgressEndpoints(context);
        yield return new PresentEndpoints(context);
        // Without the flag these endpoints are not registered at all, so the table has no entry
        // for them.
        if (developTools) yield return new DevelopEndpoints(context);
    }

    /// <summary>
    /// Completes once the host is told to stop, for example by Ctrl+C. It does not close an owned
    /// store; the caller still has to dispose the server.
    /// </summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>
    /// The order matters. Waiting digests end first so that their requests do not hold up
    /// StopAsync, and the store closes last because requests still finishing may use it. Stopping
    /// the app calls PasswordDigests.Stop through ApplicationStopping as well, so that method has
    /// to bear repeated calls.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Context.PasswordDigests.Stop();
        await app.StopAsync();
        await app.DisposeAsync();
        ownedStore?.Dispose();
    }
}
