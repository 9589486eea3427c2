/*
 * Remembers the last friend's name published on its topic and merges it into the inherited message
 * whenever the text is requested.
 */
using Tellun;

namespace Veko.Service;

/// <summary>The share button: the configured message with the friend's name filled in.</summary>
public sealed class VekoTwitterButton : TwitterButton
{
    public const string FriendsNamePlaceholder = "#FriendsName#";

    public string friendsName = "";

    protected override void OnAwake() =>
        this.Subscribe<string>(Topic.Twitter.Request.FriendsName, name => friendsName = name ?? "");

    /// <summary>
    /// "Hi #FriendsName#" with the name "Bo" gives "Hi Bo", one space, then the suffix without
    /// leading whitespace.
    /// </summary>
    public override string Message() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}",
            (message ?? "").Replace(FriendsNamePlaceholder, friendsName, StringComparison.Ordinal), Config.Share.MessageSuffix.TrimStart());

    public override string[] HashTags() => (string[])(hashTags ?? []).Clone();
}
