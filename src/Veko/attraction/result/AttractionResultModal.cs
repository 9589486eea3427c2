/*
 * Fills the result screen from the ResultContext handed to Setup, then starts the voice line as a
 * delayed routine. SetItemPanel shows a row for each kind of gain and stacks the visible ones.
 * Start, Update and CloseButtonSp share buttonTimer, which drops back presses that come too soon,
 * while Back and Retry leave by restarting ModalService and requesting a scene change.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.UI;
using AudioTopic = Veko.Service.Topic.Audio;
using Scene = Brennow.Settings.Scene;

namespace Veko.Attraction;

/// <summary>
/// A run's outcome: score, new-record mark, rank picture, the coins and materials gained with the new
/// stock, and sharing the run's screenshot; back returns to the friend selection, retry also reopens the start.
/// </summary>
public sealed class AttractionResultModal : FadeModalBase
{
    public const float VoiceDelay = 3.2f;
    public const float RecordScaleSeconds = 2f;

    public string[] rankSprites = [];
    public Image? rankImage;
    public GameObject? newRecord;
    public RankingInfo? rankingInfo;
    public Text? scoreText;
    public Transform? itemPanel;
    public VekoTwitterButton? twitterButton;

    [NonSerialized] public float buttonTimer;
    [NonSerialized] public string[]? voice;

    protected override void Awake() => this.Subscribe(NeighbourTopics.BackButtonPushed, CloseButtonSp);

    protected override void Start() => buttonTimer = 0.3f;

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public override void Setup(object? data)
    {
        // Other data, null included, leaves the modal as it was.
        if (data is not ResultContext c) return;
        voice = null;
        if (scoreText) scoreText!.text = c.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        newRecord?.SetActive(c.updateHighScore);
        if (c.updateHighScore && newRecord)
        {
            // The mark starts at double size and shrinks to normal over two seconds.
            newRecord!.transform.localScale = new Vector3(2, 2, 1);
            Tween.Scale(newRecord.transform, Vector3.One, RecordScaleSeconds);
        }
        int index = AttractionRank.GetIndexByScore(c.score);
        if (rankImage && rankSprites.Length > 0) rankImage!.spriteName = rankSprites[ResultRank.Picture(index, rankSprites.Length)];
        voice = ResultRank.Voice(index, c.updateHighScore);
        rankingInfo?.gameObject.SetActive(false);
        // One coin or one unit of any material is enough to show the panel; otherwise it is hidden
        // whole.
        bool gained = c.gotCoin > 0 || c.gotMaterials.Any(m => m > 0);
        if (gained) SetItemPanel(c);
        else itemPanel?.gameObject.SetActive(false);

        if (twitterButton) twitterButton!.screenShotName = GameContext.attractionScreenShotName;
        // A friend id that finds nobody still sends a notice, with an empty name.
        this.Publish(Service.Topic.Twitter.Request.FriendsName, Friend.GetById(GameContext.attractionSelectedFriendId)?.name ?? "");
        if (voice is not null) StartRoutine(nameof(PlayRo3Voice), PlayRo3Voice(voice));
    }

    private IEnumerator PlayRo3Voice(string[] chosen)
    {
        yield return new WaitSeconds(VoiceDelay);
        this.Publish(AudioTopic.Request.Voice.Play, chosen);
    }

    public void SetItemPanel(ResultContext c)
    {
        if (itemPanel is null) return;
        itemPanel.gameObject.SetActive(true);
        for (int k = 0; k < c.gotMaterials.Length; k++)
        {
            // Index 0 belongs to the child Material1, hence k + 1 below. A missing user or a
            // shorter stock list reads as 0.
            long stock = c.user?.materials.ElementAtOrDefault(k) ?? 0;
            Row(itemPanel.Find("Material" + (k + 1)), c.gotMaterials[k], AttractionTexts.Stock(stock));
        }
        string coinStock = (c.user?.CoinDisplay() ?? "0") + "こ所持";
        Row(itemPanel.Find("Coin"), c.gotCoin, coinStock);
        // The rows shown close up from the top, in their order.
        float y = RowTop;
        // Positions go by child order and count visible rows only: three visible rows land at -30,
        // -82 and -134 without gaps, whichever others are hidden. Children with other names keep
        // their place.
        for (int i = 0; i < itemPanel.childCount; i++)
        {
            Transform row = itemPanel.GetChild(i);
            if (!row.gameObject.activeSelf || row is not RectTransform place || !row.name.StartsWith("Material", StringComparison.Ordinal) && row.name != "Coin") continue;
            place.anchoredPosition = new Vector2(place.anchoredPosition.X, y);
            y -= RowStep;
        }
    }

    private const float RowTop = -30, RowStep = 52;

    /// <summary>
    /// Hides the row for a gain below 1 and leaves its texts alone; a missing row or label is
    /// skipped.
    /// </summary>
    private static void Row(Transform? row, long got, string stock)
    {
        if (row is null) return;
        row.gameObject.SetActive(got >= 1);
        if (got < 1) return;
        if (row.Find("Get")?.GetComponent<Text>() is { } g) g.text = AttractionTexts.Gain(got);
        if (row.Find("Stock")?.GetComponent<Text>() is { } s) s.text = stock;
    }

    public void CloseButtonSp()
    {
        // Presses in the first 0.3 seconds are dropped, as are those within 0.2 seconds of an
        // accepted one, so a quick double press acts once. The timer is set again even when the
        // phase keeps Back from running.
        if (buttonTimer > 0) return;
        buttonTimer = 0.2f;
        if (GameContext.gamePhase == GameContext.GP.NotSet) Back();
    }

    public void Back()
    {
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        ModalService.ShutDown();
        ModalService.StartUp();
        this.Publish("Scene.Request.Change", Scene.AttractionFriendSelect);
    }

    public void Retry()
    {
        this.Publish(AudioTopic.Request.SE.PlayName, 10);
        ModalService.ShutDown();
        ModalService.StartUp();
        // Set before the scene request, so that it is already in place when the request is
        // handled.
        GameContext.attractionImmediateOpenStartModal = true;
        this.Publish("Scene.Request.Change", Scene.AttractionFriendSelect);
    }
}
