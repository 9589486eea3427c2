using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Topics = Veko.Service.Topic.Modal;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>
/// Pages through the explanatory pictures: the attraction scenes show the attraction page alone, an
/// unfinished tutorial its half, a finished one all eight (the attraction page only once the attraction is open).
/// </summary>
public sealed class TutorialImageModal : FadeModalBase
{
    public const int AttractionTutorialPageIndex = 6;
    private const float PageGuardSeconds = 0.5f;
    private const int CloseSound = 1;
    private const int PageSound = 10;

    /// <summary>Picture names of the eight pages, index 0 to 7.</summary>
    public string[] spritesExplain = [];
    /// <summary>What each page teaches, shown over its picture (index 0 to 7).</summary>
    public string[] captionsExplain = [];
    public Text? caption;
    public Image? image;
    public Button? buttonNext;
    public Button? buttonClose;

    public int imageIndexCurrent;
    /// <summary>The last page of this showing.</summary>
    public int imageIndexTo;
    /// <summary>Page guard, in seconds of game time.</summary>
    public float buttonTimer;

    public override void Setup(object? data)
    {
        buttonTimer = PageGuardSeconds;
        SetInteractable(false);
        if (GameContext.currentScene is Scene.AttractionFriendSelect or Scene.Attraction)
            imageIndexCurrent = imageIndexTo = AttractionTutorialPageIndex;
        else if (GameContext.CheckTutorialIsEnd())
            (imageIndexCurrent, imageIndexTo) = (0, 7);
        else if (GameContext.tutorialProgress == GameContext.TP.ImageExplain2)
            (imageIndexCurrent, imageIndexTo) = (4, 7);
        else
            (imageIndexCurrent, imageIndexTo) = (0, 3);
        ShowPage();
        SetShown(buttonNext, imageIndexCurrent < imageIndexTo);
        SetShown(buttonClose, imageIndexCurrent == imageIndexTo);
        this.Subscribe(NeighbourTopics.BackButtonPushed, () =>
        {
            if (imageIndexCurrent >= imageIndexTo) Close();
        });
    }

    protected override void Update()
    {
        if (buttonTimer <= 0) return;
        buttonTimer -= Time.deltaTime;
        if (buttonTimer <= 0) SetInteractable(true);
    }

    /// <summary>The next page, or the close after the last one.</summary>
    public void NextImageAndClose()
    {
        if (buttonTimer > 0 || imageIndexCurrent > imageIndexTo) return;
        imageIndexCurrent++;
        if (DataCache.ServerConfig?.attraction_publish != true && imageIndexCurrent == AttractionTutorialPageIndex) imageIndexCurrent++;
        buttonTimer = PageGuardSeconds;
        SetInteractable(false);
        if (imageIndexCurrent > imageIndexTo)
        {
            Close();
            return;
        }
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, PageSound);
        ShowPage();
        if (imageIndexCurrent == imageIndexTo)
        {
            SetShown(buttonNext, false);
            SetShown(buttonClose, true);
        }
    }

    public void Close()
    {
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, CloseSound);
        this.Publish(Topics.Request.Close);
    }

    private void ShowPage()
    {
        if (!image || imageIndexCurrent < 0 || imageIndexCurrent >= spritesExplain.Length) return;
        image!.sprite = null;
        image.spriteName = spritesExplain[imageIndexCurrent];
        if (caption) caption!.text = imageIndexCurrent < captionsExplain.Length ? captionsExplain[imageIndexCurrent] : "";
    }

    private void SetInteractable(bool on)
    {
        if (buttonNext) buttonNext!.interactable = on;
        if (buttonClose) buttonClose!.interactable = on;
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button) button!.gameObject.SetActive(shown);
    }
}
