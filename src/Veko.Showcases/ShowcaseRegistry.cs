/*
 * Holds the one list from which the help text, the README table and the command words accepted by
 * the parser are all derived. A showcase added here is therefore selectable and shown in the help
 * without further edits, while the README follows only when its table is rewritten.
 */
namespace Veko.Showcases;

/// <summary>Every showcase, in the order the help and the README list them.</summary>
public static class ShowcaseRegistry
{
    /// <summary>
    /// Built once, so every reader gets the same instances. Commands should differ from each other:
    /// lookups take the first match, and a later entry with an equal command could not be reached.
    /// </summary>
    public static IReadOnlyList<Showcase> All { get; } =
    [
        new DemoShowcase(),
        new ErrorShowcase(),
        new ModalShowcase(),
        new WidgetGalleryShowcase(),
        new MenuNoonShowcase(),
        new MenuNightShowcase(),
        new NavigationShowcase(),
        new FrameShowcase(),
        new MovieShowcase(),
        new OptionsShowcase(),
        new TilesShowcase(),
        new ParkShowcase(),
        new ParkMenuShowcase(),
        new StatusShowcase(),
        new ShopShowcase(),
        new ShopRefusedShowcase(),
        new TakeOverShowcase(),
        new ChallengesShowcase(),
        new ChallengeCompleteShowcase(),
        new AreaShowcase(),
        new SparkleShowcase(),
        new BunShowcase(),
        new BunLeaveShowcase(),
        new BunSelectShowcase(),
        BunSelectEventShowcase.ForceReload(),
        BunSelectEventShowcase.Maintenance(),
        new RobotsShowcase(),
        new AttractionShowcase(),
        new FriendsShowcase(),
        new FriendSheetShowcase(),
        new FriendExtensionShowcase(),
        new FriendNoticesShowcase(),
        new TalkShowcase(),
        new ToysShowcase(),
        new ToySheetShowcase(),
        new ToyCraftShowcase(),
        new ToyCraftRefusedShowcase(),
        new ToyExchangeShowcase(),
        new ToyHistoryShowcase(),
        new ToyShortcutShowcase(),
    ];

    /// <summary>The showcase started by exactly <paramref name="command"/> (e.g. "--flow-demo park"), or null.</summary>
    public static Showcase? Find(string command) => All.FirstOrDefault(s => s.Command == command);
}
