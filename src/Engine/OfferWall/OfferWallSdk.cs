namespace Engine.OfferWall;

/// <summary>
/// The offer-wall service of this platform: a connection, a user id, named placements whose content
/// is an in-window wall (<see cref="OfferWallPanel"/>). Finishing an offer asks the wall's backend
/// (<see cref="creditUrl"/>) to credit the user; the backend decides what is credited. Every call is
/// recorded in <see cref="Calls"/>.
/// </summary>
public static class OfferWallSdk
{
    private static readonly List<string> calls = new();

    public static IReadOnlyList<string> Calls => calls;

    public static bool isConnected { get; private set; }

    public static string userId { get; private set; } = "";

    /// <summary>The backend address that credits a finished offer; empty: offers cannot be finished.</summary>
    public static string creditUrl { get; set; } = "";

    /// <summary>Fields the game adds to each credit request, read when it is sent: the credentials the backend checks.</summary>
    public static Func<IReadOnlyDictionary<string, string>>? creditFields { get; set; }

    /// <summary>Whether a connection attempt succeeds (tests and the command line can refuse it).</summary>
    public static bool connectionAvailable { get; set; } = true;

    public static event Action? ConnectSucceeded;
    public static event Action? ConnectFailed;

    public static void Connect()
    {
        Record("Connect");
        isConnected = connectionAvailable;
        if (isConnected) ConnectSucceeded?.Invoke();
        else ConnectFailed?.Invoke();
    }

    public static void SetUserId(string id)
    {
        Record("SetUserId");
        userId = id ?? "";
    }

    public static OfferWallPlacement CreatePlacement(string name)
    {
        Record("CreatePlacement " + name);
        return new OfferWallPlacement(name);
    }

    internal static void Record(string call) => calls.Add(call);

    /// <summary>Back to a fresh process (tests).</summary>
    public static void Reset()
    {
        calls.Clear();
        isConnected = false;
        userId = "";
        creditUrl = "";
        creditFields = null;
        connectionAvailable = true;
        ConnectSucceeded = null;
        ConnectFailed = null;
        OfferWallPlacement.ResetEvents();
    }
}
