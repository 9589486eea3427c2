/*
 * Fills the ranking panel through Initialize, which writes either the player's own result or the
 * no-score texts, then the period, then wires the button. A press plays the web view sound and
 * opens the page built by PageUrl, which puts the ranking id in place of "{id}" and appends the
 * player id, taking DataCache.UserId when no user is loaded.
 */
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Attraction;

/// <summary>The ranking panel: the player's score and rank in the running ranking, its period and the ranking page.</summary>
public sealed class RankingInfo : Behaviour
{
    public const string PageTitle = "ランキング";

    public Text? highScoreText, rankText, rankingTermText;
    public GameObject? friendIcon;
    public Button? rankingButton;

    /// <summary>
    /// Can be called again on the same panel: both branches set the icon's visibility, so a friend
    /// shown earlier does not linger.
    /// </summary>
    public void Initialize(AttractionRankingEntity ranking, UserAttractionRanking? userRanking)
    {
        if (userRanking is not null)
        {
            if (highScoreText) highScoreText!.text = userRanking.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (rankText) rankText!.text = AttractionTexts.Rank(userRanking.rank);
            var friend = Friend.GetById(userRanking.friend_id);
            friendIcon?.SetActive(friend is not null);
            // The list pattern matches only an array of exactly two entries, bundle then asset. A
            // missing friend or null info fails it too, and no load starts.
            if (friendIcon && friend?.GetNaviIconAssetInfo() is [var bundle, var asset])
                friendIcon!.GetOrAddComponent<ImageAsync>().LoadAsync(bundle, asset);
        }
        else
        {
            // No score yet: no friend to show beside it.
            friendIcon?.SetActive(false);
            if (highScoreText) highScoreText!.text = AttractionTexts.NoScore;
            if (rankText) rankText!.text = AttractionTexts.OutOfRank;
        }
        if (rankingTermText) rankingTermText!.text = ranking.GetTermText();
        if (rankingButton is null) return;
        // Clearing first keeps a repeated Initialize from stacking handlers, which would open the
        // page once per earlier call.
        rankingButton.onClick.RemoveAllListeners();
        rankingButton.onClick.AddListener(() =>
        {
            this.Publish(Service.Topic.Audio.Request.SE.PlayWebView, Config.UrlType.AttractionRanking);
            this.Publish<string, object?>(Service.Topic.Modal.Request.OpenToOverlap, Modal.WebView, new WebViewModalOrder(PageUrl(ranking.id), PageTitle));
        });
    }

    /// <summary>The ranking page of <paramref name="rankingId"/> for this player.</summary>
    public static string PageUrl(long rankingId) =>
        Config.URL.GetWebViewUrl(Config.UrlType.AttractionRanking).Replace("{id}", rankingId.ToString(System.Globalization.CultureInfo.InvariantCulture))
        + (DataCache.User?.playerid ?? DataCache.UserId).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
