namespace Veko.LocalServer.Bundles;

/// <summary>Which ids the placeholder bundles are made for (friends, toys, areas, printers, voices).</summary>
public sealed class BundleContent
{
    public IReadOnlyList<long> AreaIds { get; init; } = Range(1, 6);
    public IReadOnlyList<long> ToyIds { get; init; } = Range(1, 30);
    public IReadOnlyList<long> FriendIds { get; init; } = Range(1, 30);
    public IReadOnlyList<long> GachaIds { get; init; } = Range(1, 3);
    public IReadOnlyList<long> GachaDesignIds { get; init; } = Range(1, 3);
    public int TutorialVoices { get; init; } = 30;

    /// <summary>The two guide robots' character ids (their navigation icons live in "common").</summary>
    public static readonly long[] RobotIds = [20001001, 20002001];

    /// <summary>A handful of bundles for tests.</summary>
    public static BundleContent Small => new()
    {
        AreaIds = [1, 2], ToyIds = [1, 2], FriendIds = [1, 2], GachaIds = [1], GachaDesignIds = [1], TutorialVoices = 2,
    };

    public static long[] Range(long first, int count) => Enumerable.Range(0, count).Select(i => first + i).ToArray();
}
