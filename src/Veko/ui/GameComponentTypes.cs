using Brennow.UI;
using Brennow.UI.Text;
using Engine.ScreenDescriptions;
using Veko.Common;

namespace Veko.UI;

/// <summary>
/// The component types the game's screen descriptions may name: the engine's UI components and
/// the game's own. Each subsystem adds its components here; nothing else resolves.
/// </summary>
public static class GameComponentTypes
{
    /// <summary>The debug tools' component names: a release build builds no object that carries one.</summary>
    public static readonly string[] DebugOnlyTypes = ["ApiServerSelectModal", "DebugMenuButton", "DebugMenuModal", "DomainText",
        "WumoTalkDebugSceneController", "ApiTestController",
        "AttractionDebugMenuButton", "AttractionDebugMenuModal", "DebugButtonFriendAppear", "DebugCameraHandler", "FriendDebugController", "FriendsDebugController", "MainSceneDebugger",
        "MotionDebugController", "DebugMenuFriendAppearButton", "DebugMenuFriendAppearModal", "DebugParkFriendAppear"];

    public static ComponentTypeRegistry Create()
    {
        var r = ComponentTypeRegistry.WithEngineTypes();
        r.Register<SetCanvasBounds>();
        r.Register<Brennow.DebugUtil.DebugCanvas>();
        r.Register<Engine.Animation.Animator>();
        r.Register<Veko.Serive.ValidDebugMode>();
        r.Register<Veko.Service.LoadingAnimationController>();
        r.Register<Gradation>();
        r.Register<OutlineHQ>();
        r.Register<ScreenCapture>();

        r.Register<ImmutableModal>(); r.Register<CommonMessageModal>();
        r.Register<ChallengeModal>(); r.Register<ChallengeTabs>();
        r.Register<ChallengeCompleteModal>(); r.Register<CloseWumoTalkWatchNow>(); r.Register<ChallengeMovieRewardModal>();
        r.Register<UserCoin>(); r.Register<UserPkpk>(); r.Register<UserAttractionCoin>(); r.Register<UserAttractionTicket>(); r.Register<UserLevel>();
        r.Register<CloseButton>(); r.Register<ButtonClickEventInvalid>(); r.Register<ButtonClickMomentaryInvalid>();
        r.Register<ButtonPositioning>(); r.Register<EventSystemController>();
        r.Register<BackMainButton>(); r.Register<TitleButton>(); r.Register<AreaListButton>(); r.Register<AttractionFriendSelectButton>();
        r.Register<ChallengeButton>(); r.Register<FriendListButton>(); r.Register<GachaButton>(); r.Register<WumoTalkListButton>();
        r.Register<WumoTalkDebugButton>(); r.Register<ToyListButton>(); r.Register<PrologueButton>();
        r.Register<ImageAsync>(); r.Register<FriendFaceIcon>(); r.Register<UIButtonContainer>(); r.Register<BarImage>();
        r.Register<ToggleImage>(); r.Register<NameVisibleHundler>(); r.Register<AddAttractionCoinTicketStatusBar>();
        r.Register<AddCoinPkpkStatusBar>(); r.Register<AddFlyingBlocks>(); r.Register<HabitorySystemBGChanger>();

        r.Register<MenuButton>(); r.Register<MenuModal>(); r.Register<PresentListButton>(); r.Register<TakeOverButton>();
        r.Register<UserHistoryButton>(); r.Register<UserStatusButton>();
        r.Register<TutorialImageButton>(); r.Register<TutorialImageModal>(); r.Register<VersionText>(); r.Register<VisibleToggleButton>();
        r.Register<RuntimePermissionModal>();
        r.Register<ShopCoinModal>(); r.Register<ShopAttractionTicketModal>(); r.Register<ShopCoinButton>(); r.Register<ShopAttractionTicketButton>();
        r.Register<UserStatusModal>(); r.Register<UserNameChangeModal>(); r.Register<UserNameEntryModal>(); r.Register<UserNameChangeButton>();
        r.Register<PurchaseInfoModal>(); r.Register<PurchaseInfoButton>(); r.Register<UserHistoryModal>();
        r.Register<TakeOverModal>(); r.Register<TakeOverPasswordModal>(); r.Register<TakeOverInputModal>(); r.Register<TakeOverInputButton>(); r.Register<PlayerId>();
        r.Register<PkpkHistoryListInitializer>(); r.Register<MaterialHistoryListInitializer>(); r.Register<CoinHistoryListInitializer>(); r.Register<AttractionCoinHistoryListInitializer>();
        r.Register<PkpkHistoryCell>(); r.Register<MaterialHistoryCell>(); r.Register<CoinHistoryCell>(); r.Register<AttractionCoinHistoryCell>();
        r.Register<GachaModal>(); r.Register<GachaConfirmButton>(); r.Register<GachaConfirmModal>(); r.Register<GachaResultModal>();
        r.Register<Veko.Main.GachaVibrateX>(); r.Register<GachaHistoryButton>(); r.Register<GachaHistoryModal>();
        r.Register<GachaHistoryListInitializer>(); r.Register<GachaHistoryCell>();
        r.Register<WebView>();
        r.Register<Engine.Rendering.Camera>();
        r.Register<Engine.Rendering.ParticleSystem>();
        r.Register<SplashSceneController>();
        r.Register<InitializeLoadingSceneController>();
        r.Register<ValidHasUserId>();
        r.Register<ValidMultiTouch>();
        r.Register<AspectRatioAdjuster>();
        r.Register<BackGroundSizeAdjuster>();
        r.Register<OverlayFullScreen>();
        r.Register<Flick>();
        r.Register<TapSparkleEffect>();
        r.Register<Veko.Service.VekoTwitterButton>();
        r.Register<Veko.Service.TwitterCollaborationButton>();
        r.Register<FriendsGenerationImage>();
        AreaScreenComponentTypes.Register(r);
        r.Register<Veko.Service.NextMarkBlinker>();
        r.Register<Veko.Service.NavigationModalClickHandler>();
        r.Register<Veko.Service.SliderGaugeController>();
        r.Register<Veko.Service.NavigationFriendPanelButtons>();
        r.Register<TitleSceneController>(); r.Register<TitleBgExchanger>();
        Veko.Main.ParkComponentTypes.Register(r);
        PresentComponentTypes.Register(r);
        ChallengeComponentTypes.Register(r);
        r.Register<TermsModal>(); r.Register<WebViewModal>(); r.Register<WebViewModalButton>();
        r.Register<WebViewPresentHistoryModalButton>(); r.Register<ContactButton>(); r.Register<ApplicationQuitModal>();
        r.Register<ApplicationQuitButton>(); r.Register<Veko.Service.ApplicationQuit>(); r.Register<Veko.Service.TapjoyInitialize>();
        r.Register<Veko.Service.OfferWallConnector>();
        Veko.Service.ErrorModalComponentTypes.Register(r);
#if VEKO_DEBUG
        DebugComponentTypes.Register(r);
#else
        foreach (var name in DebugOnlyTypes) r.LeaveOut(name);
#endif
        FlowComponentTypes.Register(r);
        Veko.Collection.CollectionComponentTypes.Register(r);
        ToyScreenComponentTypes.Register(r);
        FriendScreenComponentTypes.Register(r);
        Veko.Attraction.AttractionComponentTypes.Register(r);
        return r;
    }
}
