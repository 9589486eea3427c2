namespace Placeholders;

/// <summary>
/// What the things are that pictures are drawn for: each friend's kind of animal (from its taxonomy) and each
/// toy's kind (from its name), by id. An asset's name only says which thing it shows.
/// </summary>
public sealed class PlaceholderCatalog
{
    private static readonly (string Word, ToyShape Shape)[] ToyWords =
    [
        ("ネズミ", ToyShape.MouseToy), ("ボール", ToyShape.Ball), ("すべりだい", ToyShape.Slide), ("うきわ", ToyShape.SwimRing),
        ("つみき", ToyShape.Blocks), ("ぶらんこ", ToyShape.Swing), ("ふうせん", ToyShape.Balloon),
    ];

    private readonly Dictionary<long, FriendLook> friends = new();
    private readonly Dictionary<long, ToyShape> toys = new();

    public static readonly PlaceholderCatalog Empty = new();

    public PlaceholderCatalog AddFriend(long id, string taxonomy)
    {
        friends[id] = FriendLook.Of(id, taxonomy);
        return this;
    }

    public PlaceholderCatalog AddToy(long id, string name)
    {
        toys[id] = ToyWords.FirstOrDefault(w => name.Contains(w.Word, StringComparison.Ordinal)) is { Word: not null } hit ? hit.Shape : ToyShape.Box;
        return this;
    }

    /// <summary>The friend's look; a friend nobody described is a bear of its own shade.</summary>
    public FriendLook FriendOf(long id) => friends.TryGetValue(id, out var look) ? look : FriendLook.Of(id, "");

    public ToyShape ToyOf(long id) => toys.GetValueOrDefault(id, ToyShape.Box);
}
