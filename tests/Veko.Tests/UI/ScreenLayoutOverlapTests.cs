/*
 * Lays out each embedded screen description and fails when two of its buttons or labels cover each
 * other without an accepted reason. For each screen the test takes the flat list from
 * DescribedLayout.Place and compares its marks two by two. A pair is dropped when Alternatives
 * finds that the tree itself keeps the two apart, or when the Meant table lists it. RowContainers
 * has to run before the comparison, since Alternatives needs the scroll content paths as well as
 * the path index. The table is matched by exact file name and by path prefix, so renaming a screen
 * or a node means renaming its entries too.
 */
using System.Text.Json;
using Engine.ScreenDescriptions;

namespace Veko.Tests.UI;

/// <summary>
/// No two buttons or labels of a screen lie over each other, save the pairs that are meant to (listed with why):
/// a label drawn over another reads as neither, a button under another cannot be pressed.
/// </summary>
public sealed class ScreenLayoutOverlapTests
{
    /// <summary>
    /// The screen descriptions are embedded resources of the game's assembly; naming one type that
    /// lives there is enough to reach them.
    /// </summary>
    private static readonly System.Reflection.Assembly Game = typeof(Veko.UI.MenuModal).Assembly;

    /// <summary>Pairs meant to share a place (path prefixes, either way round), each with why.</summary>
    private static readonly (string File, string A, string B, string Why)[] Meant =
    [
        ("APIErrorHTTPStatusModal.json", "APIErrorHTTPStatusModal/Panel/Message", "APIErrorHTTPStatusModal/Panel/SupportCode", "the support code is written at the end of the message's box, under its last line"),
        ("ForceErrorAbortModal.json", "ForceErrorAbortModal/Panel/Message", "ForceErrorAbortModal/Panel/ErrorMessage", "the error's own words sit under the message's last line, in its box"),
        ("ApiServerSelectModal.json", "ApiServerSelectModal/Panel/Scroll View/Viewport/Content/Item/Button", "ApiServerSelectModal/Panel/Scroll View/Viewport/Content/Item/", "a server row is one button with its name and address written on it"),
        ("AreaListModal.json", "AreaListModal/AreaFilter/OtherArea", "AreaListModal/AreaFilter/GenerationX", "one filter of each pair is shown, by the generations the player has"),
        ("AreaListModal.json", "AreaListModal/AreaFilter/RestoreArea", "AreaListModal/AreaFilter/Generation2nd", "one filter of each pair is shown, by the generations the player has"),
        ("AreaListModal.json", "AreaListModal/AreaFilter", "AreaListModal/TextOtherArea", "the note on other areas replaces the filters when there are none"),
        ("AttractionFriendSelectModal.json", "AttractionFriendSelectModal/Panel/ScrollView/Content/Cell/", "AttractionFriendSelectModal/Panel/ScrollView/Content/Cell/", "a friend's tile writes its name over its picture and its level in the corner"),
        ("AttractionFriendSelectModal.json", "AttractionFriendSelectModal/Panel/CloseButton", "AttractionFriendSelectModal/Panel/AttractionStartButton", "the modal centres もどる alone and moves it aside when つづけてあそぶ shows"),
        ("AttractionResultModal.json", "AttractionResultModal/Panel/Items/", "AttractionResultModal/Panel/Items/", "an item's gain and its stock are one row: the gain left, the stock right-aligned"),
        ("AttractionStartModal.json", "AttractionStartModal/Panel/Header", "AttractionStartModal/Panel/HelpButton", "the help button sits in the header's corner, clear of the centred title"),
        ("AttractionStartModal.json", "AttractionStartModal/Panel/MovieButton/Text", "AttractionStartModal/Panel/MovieButton/Time", "the rest time replaces the button's words while the video rests"),
        ("AttractionStartModal.json", "AttractionStartModal/Panel/Ranking/HighScoreCaption", "AttractionStartModal/Panel/Ranking/HighScore", "caption left, score right-aligned on one line"),
        ("ChallengeCompleteModal.json", "ChallengeCompleteModal/Panel/Complete/CaptionHabitory/Kind/", "ChallengeCompleteModal/Panel/Complete/CaptionHabitory/Kind/", "one kind of the challenge is shown"),
        ("ChallengeCompleteModal.json", "ChallengeCompleteModal/Panel/Complete/CaptionLimited/Kind/", "ChallengeCompleteModal/Panel/Complete/CaptionLimited/Kind/", "one kind of the challenge is shown"),
        ("ChallengeCompleteModal.json", "ChallengeCompleteModal/Panel/Complete/NewWumoTalk", "ChallengeCompleteModal/Panel/Complete/Movie", "a conversation reward and a video offer are never shown together"),
        ("ChallengeCompleteModal.json", "ChallengeCompleteModal/Panel/Complete/NewWumoTalk/Number", "ChallengeCompleteModal/Panel/Complete/NewWumoTalk/Text", "the number is written inside the line's opening gap"),
        ("ChallengeContentsCell1.json", "ChallengeContentsCell1/Movie/ButtonOn", "ChallengeContentsCell1/Movie/ButtonOff", "the video button or its taken mark, never both"),
        ("ChallengeContentsCell2.json", "ChallengeContentsCell2/Movie/ButtonOn", "ChallengeContentsCell2/Movie/ButtonOff", "the video button or its taken mark, never both"),
        ("ChallengeLimitedCell1.json", "ChallengeLimitedCell1/Movie/ButtonOn", "ChallengeLimitedCell1/Movie/ButtonOff", "the video button or its taken mark, never both"),
        ("ChallengeLimitedCell2.json", "ChallengeLimitedCell2/Movie/ButtonOn", "ChallengeLimitedCell2/Movie/ButtonOff", "the video button or its taken mark, never both"),
        ("ChallengeModal.json", "ChallengeModal/ListArea/ScrollView", "ChallengeModal/ListArea/Notice0Item", "the empty-list line shows only when the list has no rows"),
        ("ChallengeModal.json", "ChallengeModal/ListArea/ScrollViewHabitory/Viewport/Contents/Cell/", "ChallengeModal/ListArea/ScrollViewHabitory/Viewport/Contents/Cell/", "a stand-in row the list replaces with the row templates of their own files"),
        ("ChallengeModal.json", "ChallengeModal/ListArea/ScrollViewOther/Viewport/Contents/Cell/", "ChallengeModal/ListArea/ScrollViewOther/Viewport/Contents/Cell/", "a stand-in row the list replaces with the row templates of their own files"),
        ("ChallengeModal.json", "ChallengeModal/Tabs/Tab", "ChallengeModal/Tabs/Tab", "a tab's New badge sits on its corner, reaching over the gap to the next tab"),
        ("DebugMenuModal.json", "DebugMenuModal/Panel/", "DebugMenuModal/Panel/Page2", "the second page of the debug menu covers the first"),
        ("DebugMenuModal.json", "DebugMenuModal/Panel/Title", "DebugMenuModal/Panel/Attention", "debug builds only: the warning is written across the title bar"),
        ("FriendsArchiveModal.json", "FriendsArchiveModal/Panel/Count", "FriendsArchiveModal/Panel/GenerationFilter", "the generation filter shows only when the count's second line is not used"),
        ("FriendsArchiveModal.json", "FriendsArchiveModal/Panel/SortFilter", "FriendsArchiveModal/Panel/ScrollView", "the list scrolls under the sort bar, which is drawn over it"),
        ("FriendsDetailModalCategory1.json", "FriendsDetailModalCategory1/Panel/Base/Name", "FriendsDetailModalCategory1/Panel/Base/GenerationIcon", "the generation mark is a badge on the name plate's corner"),
        ("FriendsDetailModalCategory1.json", "FriendsDetailModalCategory1/Panel/View1", "FriendsDetailModalCategory1/Panel/View1", "a record row: its label left, its count right-aligned"),
        ("FriendsDetailModalCategory1.json", "FriendsDetailModalCategory1/Panel/View2/RedList/Title", "FriendsDetailModalCategory1/Panel/View2/RedList/Text1", "the first line starts below the title inside one box"),
        ("FriendsLeaveExtraConfirmModal.json", "FriendsLeaveExtraConfirmModal/Panel/LeaveExtra", "FriendsLeaveExtraConfirmModal/Panel/LeaveEnd", "the offer or its end, never both"),
        ("FriendsNewAppearModal.json", "FriendsNewAppearModal/Panel/Reward", "FriendsNewAppearModal/Panel/", "the second and third rewards show only for friends without a share or close below them"),
        ("GachaModal.json", "GachaModal/Appear", "GachaModal/", "the printing covers the whole screen, its tap area over everything"),
        ("GachaModal.json", "GachaModal/Select/GachaButtonFrame/Button", "GachaModal/Select/GachaButtonFrame/ButtonYusho", "the free print button or the paid one, never both"),
        ("GachaResultModal.json", "GachaResultModal/Panel/Base/Name", "GachaResultModal/Panel/Base/New", "the New badge sits on the name plate's corner"),
        ("GachaResultModal.json", "GachaResultModal/Panel/Materials", "GachaResultModal/Panel/", "the materials page replaces the toy's page"),
        ("HabitoryLevelupModal.json", "HabitoryLevelupModal/Panel/Habitory/Caption", "HabitoryLevelupModal/Panel/Habitory/Level", "caption left, level right-aligned on one line"),
        ("MenuModal.json", "MenuModal/Version", "MenuModal/", "the version is a faint line across the bottom edge, under the last row's edge"),
        ("NavigationModal.json", "NavigationModal/Panel/FriendRecordPanel/View/Status/", "NavigationModal/Panel/FriendRecordPanel/View/Status/", "a record line: its label left, its value right-aligned"),
        ("PushNotificationModal.json", "PushNotificationModal/Panel/Title", "PushNotificationModal/Panel/Info", "the info text begins below the title inside one box"),
        ("Scenes/Attraction.json", "Attraction/UI Canvas/PausePanel", "Attraction/UI Canvas/", "the pause panel covers the play while paused"),
        ("Scenes/Attraction.json", "Attraction/UI Canvas/Header/", "Attraction/UI Canvas/Header/", "the penalty flashes beside the time, over the header's gap"),
        ("Scenes/Attraction.json", "Attraction/UI Canvas/Header/Penalty", "Attraction/UI Canvas/Combo", "the penalty flashes beside the time, over the header's gap"),
        ("Scenes/Attraction.json", "Attraction/UI Canvas/DirectionButtons", "Attraction/UI Canvas/Hint", "the hint shows before the first move and goes with it"),
        ("Scenes/Attraction.json", "Attraction/UI Canvas/Hint", "Attraction/UI Canvas/DebugMenuButton", "debug builds only"),
        ("Scenes/Main.json", "Main/UI Canvas/Panel/Contents/InvisibleGroup/", "Main/UI Canvas/Panel/Contents/InvisibleGroup/", "a New badge sits on its button's corner"),
        ("Scenes/Main.json", "Main/UI Canvas/Panel/Contents/DebugText", "Main/UI Canvas/", "debug builds only: the debug text lies over the park"),
        ("Scenes/OpeningMovie.json", "OpeningMovie/VideoCamera/UI/BgButton", "OpeningMovie/VideoCamera/UI/Overlay", "the whole movie is the tap area under its skip button"),
        ("Scenes/Title.json", "Title/TitleCanvas/Panel/Touch", "Title/TitleCanvas/Panel/", "the whole title is the tap area under its other buttons"),
        ("Scenes/WumoTalk.json", "WumoTalk/UI/MessageWindow/Message", "WumoTalk/UI/MessageWindow/Next", "the next mark sits in the message window's corner"),
        ("ShopAttractionTicketModal.json", "ShopAttractionTicketModal/Panel/UserAttractionTicket/Value/Under/", "ShopAttractionTicketModal/Panel/UserAttractionTicket/Value/Under/", "the ticket count's digits, placed one after another by the counter"),
        ("AttractionCoinTicketStatusBar.json", "AttractionCoinTicketStatusBar/Ticket/Value/Under/", "AttractionCoinTicketStatusBar/Ticket/Value/Under/", "the ticket count's digits, placed one after another by the counter"),
        ("UserStatusModal.json", "UserStatusModal/Panel/AttractionCoinTicket/AttractionTicket/Value/Under/", "UserStatusModal/Panel/AttractionCoinTicket/AttractionTicket/Value/Under/", "the ticket count's digits, placed one after another by the counter"),
        ("UserStatusModal.json", "UserStatusModal/Panel/AttractionCoinTicket/AttractionTicket", "UserStatusModal/Panel/AttractionCoinTicket/ShopTicketButton", "the rest time ends left of the shop button by its alignment"),
        ("TakeOverModal.json", "TakeOverModal/Panel/Reset", "TakeOverModal/Panel/Confirmation", "the reset or the confirmation, never both"),
        ("TavomanSelectModal.json", "TavomanSelectModal/Panel", "TavomanSelectModal/Confirm", "the confirmation covers the selection"),
        ("TavomanSelectModal.json", "TavomanSelectModal/Panel/RedBox/", "TavomanSelectModal/Panel/RedBox/", "the resting mask covers the paid bun while it rests; cost and cooldown replace the label"),
        ("ToyArchiveModal.json", "ToyArchiveModal/Panel/", "ToyArchiveModal/Panel/Attention", "the note replaces the title and the count in exchange mode"),
        ("ToyArchiveModal.json", "ToyArchiveModal/Panel/ScrollViewTemplate/Content/Cell/", "ToyArchiveModal/Panel/ScrollViewTemplate/Content/Cell/", "a toy tile: the name over the picture, the counts in its corners, one of its marks shown"),
        ("ToyDetailExchangeModal.json", "ToyDetailExchangeModal/Panel/PanelDetail/Warning", "ToyDetailExchangeModal/Panel/PanelDetail/", "the warning replaces the exchange button when the trade cannot be made"),
        ("ToyDetailModal.json", "ToyDetailModal/Panel/PanelDetail/Warning", "ToyDetailModal/Panel/PanelDetail/Confirm", "the warning replaces the craft button when the craft cannot be made"),
        ("TutorialImageModal.json", "TutorialImageModal/Panel/NextButton", "TutorialImageModal/Panel/CloseButton", "next on every page but the last, close on the last"),
        ("WumoTalkArchiveModal.json", "WumoTalkArchiveModal/Panel/", "WumoTalkArchiveModal/Panel/ScrollView2", "the tile page and the list page are shown one at a time"),
        ("WumoTalkArchiveModal.json", "WumoTalkArchiveModal/Panel/ScrollView2/List/Content/Cell/Title", "WumoTalkArchiveModal/Panel/ScrollView2/List/Content/Cell/New", "the New badge sits on the title's corner"),
    ];

    /// <summary>
    /// Screens are found by resource prefix and extension, so a newly embedded description is
    /// checked without a change here. Each screen is laid out on its own, and marks of two
    /// different screens are not compared.
    /// </summary>
    [Fact]
    public void No_two_buttons_or_labels_of_a_screen_overlap_unless_meant_to()
    {
        var offenders = new List<string>();
        foreach (var resource in Game.GetManifestResourceNames()
                     .Where(n => n.StartsWith(DescriptionSet.Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)))
        {
            // The name comes from the assembly's own manifest list, which is why the stream is
            // taken as present.
            using var stream = Game.GetManifestResourceStream(resource)!;
            // The document stays open for the whole pass over this screen, because RowContainers
            // walks its elements and a JsonElement cannot be read once its document is disposed.
            using var doc = JsonDocument.Parse(stream);
            var placed = DescribedLayout.Place(doc.RootElement);
            // Indexes all placed nodes, not just the marks, because Alternatives looks up the
            // containers at which two paths part. ToDictionary throws on a repeated key, so two
            // nodes of one screen with the same path end the test with an exception rather than an
            // overlap report.
            var byPath = placed.ToDictionary(p => p.Path);
            var rows = RowContainers(doc.RootElement, placed);
            // Nodes without the Mark flag stay out of the pairing; they matter only as containers
            // that Alternatives looks up.
            var marks = placed.Where(p => p.Mark).ToList();
            // What is left after the prefix must equal the File of a table entry exactly, case
            // included, as in "MenuModal.json" or "Scenes/Main.json".
            string file = resource[DescriptionSet.Prefix.Length..];
            // The inner loop starts at i + 1, so a mark is not compared with itself and each pair
            // comes up once: three marks give the pairs 0-1, 0-2 and 1-2. The order within a pair
            // follows the layout list, so nothing later may depend on which one is a.
            for (int i = 0; i < marks.Count; i++)
                for (int j = i + 1; j < marks.Count; j++)
                {
                    var (a, b) = (marks[i], marks[j]);
                    // Overlap is judged on Shown, while Alternatives compares containers by Box.
                    // Alternatives runs only for pairs that do overlap, thanks to the short
                    // circuit.
                    if (!a.Shown.Overlaps(b.Shown) || Alternatives(a.Path, b.Path, byPath, rows)) continue;
                    // An entry excuses the pair when one mark is under A and the other under B, in
                    // either order. With the same prefix on both sides, as for
                    // "AttractionResultModal/Panel/Items/", it excuses all pairs below that node.
                    // With a short B such as "MenuModal/", it lets what is under A overlap
                    // anything in the screen, so keep prefixes as long as the reason allows.
                    if (!Meant.Any(m => m.File == file && (Under(a, m.A) && Under(b, m.B) || Under(a, m.B) && Under(b, m.A))))
                        offenders.Add($"{file}|{a.Path}|{b.Path}");
                }
        }
        // Each line of the message reads file|path|path, the same order as the first three fields
        // of a Meant entry, so a pair that is intended can be carried over from it, with its
        // reason added.
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>
    /// A plain ordinal text prefix, not a match on whole path segments.
    /// "GachaModal/Select/GachaButtonFrame/Button" therefore also covers
    /// "GachaModal/Select/GachaButtonFrame/ButtonYusho" and whatever lies below either. End the
    /// prefix with a slash to take in only what is below a node and leave out the node itself and
    /// siblings whose names begin alike.
    /// </summary>
    private static bool Under(DescribedLayout.Placed p, string prefix) => p.Path.StartsWith(prefix, StringComparison.Ordinal);

    /// <summary>
    /// Two things never shown together: one holds the other (a button's label), they are rows a list places
    /// at run time, or they sit on two pages of one place (tabs, whose pages share one rectangle).
    /// </summary>
    private static bool Alternatives(string a, string b, Dictionary<string, DescribedLayout.Placed> byPath, HashSet<string> rows)
    {
        // The added slash makes this a test on whole segments: "Panel/Button" holds
        // "Panel/Button/Text" but not "Panel/ButtonYusho". It also guarantees for the steps below
        // that neither path is the beginning of the other.
        if (b.StartsWith(a + "/", StringComparison.Ordinal) || a.StartsWith(b + "/", StringComparison.Ordinal)) return true;
        var x = a.Split('/');
        var y = b.Split('/');
        // Counts the leading segments both paths share. For "M/Panel/Tab1/Ok" and
        // "M/Panel/Tab2/No" it stops at 2, so the parent is "M/Panel" and the paths part at Tab1
        // and Tab2.
        int common = 0;
        while (common < x.Length && common < y.Length && x[common] == y[common]) common++;
        string parent = string.Join('/', x.Take(common));
        // Only the deepest shared node is looked up, so this excuses marks in two different rows
        // of a list. Two marks inside the same row share a deeper parent, the row itself, and are
        // still checked against each other.
        if (rows.Contains(parent)) return true;
        // Takes the first node on each side after the paths part, Tab1 and Tab2 in the example
        // above. Index common exists in both arrays because the paths differ and neither holds the
        // other. The indexer throws if such a node is missing, so the layout list must include the
        // containers on the way to a mark.
        var (pageA, pageB) = (byPath[string.Join('/', x.Take(common + 1))], byPath[string.Join('/', y.Take(common + 1))]);
        // Two containers with the same rectangle count as pages of one place, and their contents
        // may overlap freely. When either node is itself a button or label the rule does not
        // apply, so two buttons stacked on exactly the same box are still reported. Moving or
        // resizing one page alone ends the exemption and brings its overlaps up.
        return !pageA.Mark && !pageB.Mark && pageA.Box.Same(pageB.Box);
    }

    /// <summary>The content nodes of the screen's scroll views, whose rows the list lays out at run time.</summary>
    private static HashSet<string> RowContainers(JsonElement root, List<DescribedLayout.Placed> placed)
    {
        // Filled by Collect below, which must finish before the paths are filtered against it.
        var refs = new List<string>();
        Collect(root);
        // A reference is matched against the end of a path, with a slash in front so that it
        // begins at a whole segment: "Viewport/Content" finds "M/Scroll View/Viewport/Content" but
        // not "M/OldViewport/Content". A short reference such as "Content" selects all nodes of
        // that name in the screen, not just the one below its own scroll view.
        return placed.Select(p => p.Path).Where(p => refs.Any(r => p.EndsWith("/" + r, StringComparison.Ordinal))).ToHashSet();

        // Walks the tree depth first; a node without children ends its branch.
        void Collect(JsonElement node)
        {
            // Any component with a content object that carries a ref is taken, whatever its type.
            // The kind check comes before the ref lookup because TryGetProperty throws on a value
            // that is not an object, such as a string.
            if (node.TryGetProperty("components", out var cs))
                foreach (var c in cs.EnumerateArray())
                    if (c.TryGetProperty("content", out var content) && content.ValueKind == JsonValueKind.Object && content.TryGetProperty("ref", out var r))
                        refs.Add(r.GetString()!);
            if (node.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray()) Collect(child);
        }
    }
}
