namespace Veko.UI;

/// <summary>
/// Topics of other services that the modal stack, the buttons and the widgets use. Each belongs
/// to its own service's topic class; they are kept here, under one roof, until those exist.
/// </summary>
internal static class NeighbourTopics
{
    public const string BackButtonPushed = "AndroidBackButton.Notice.Pushed";
    public const string SceneChange = "Scene.Request.Change";
    public const string ErrorModalOpened = "ErrorModal.Notice.Opened";
    public const string ShowUI = "Main.Request.ShowUI";
    public const string HideUI = "Main.Request.HideUI";
    public const string ShowUIFinished = "Main.Notice.ShowUIFinished";
    public const string HideUIFinished = "Main.Notice.HideUIFinished";
    public const string ImageAsyncLoadFinished = "Main.Notice.ImageAsyncLoadFinished";
    public const string TapEffectNormal = "Main.Request.HabitoryDrawTapEffectNormal";
    public const string UserPresentListUpdate = "Main.Notice.UserPresentListUpdate";
    public const string UIViewOffModeEnd = "Main.Request.UIViewOffModeEnd";
    public const string FriendAppearCheckStart = "FriendAppearCheck.Request.Start";
}
