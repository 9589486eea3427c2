/*
 * Setup keeps the friend rows, and Start runs Fill, which writes the player count and hands the
 * rows to the initializer. The scroll view, hidden in Awake, is shown one frame later, after the
 * rows are handed over.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The friends that played with one toy, most visits first, with their shared ranks.</summary>
public sealed class ToyFriendsHistoryModal : FadeModalBase
{
    public const string NoneText = "まだ誰もあそんでいません。";

    public GameObject? scrollView;
    public Text? numberOfPlayers;
    public ToyFriendsHistoryInitializer? initializer;
    public List<UserToyFriend>? list;

    /// <summary>
    /// Any payload that is not a List&lt;UserToyFriend&gt; leaves null, which Fill treats as no
    /// rows, so Summary gives NoneText.
    /// </summary>
    public override void Setup(object? obj) => list = obj as List<UserToyFriend>;

    protected override void Awake() => scrollView?.SetActive(false);

    protected override void Start() => StartRoutine(Fill());

    public static string Summary(int rows) =>
        rows > 0 ? string.Format(CultureInfo.InvariantCulture, "{0:#,0}人のフレンズがあそんだよ！", rows) : NoneText;

    private IEnumerator Fill()
    {
        var rows = list ?? new List<UserToyFriend>();
        if (numberOfPlayers) numberOfPlayers!.text = Summary(rows.Count);
        initializer?.SetupDataList(rows);
        yield return null;
        scrollView?.SetActive(true);
    }
}
