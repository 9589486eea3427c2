using System.Text.Json;
using Engine.ScreenDescriptions;

namespace Veko.Tests.UI;

/// <summary>
/// Parts of two screen descriptions that are on screen at the same time keep apart: the overlap check of
/// one screen cannot see a caption of one laid over the panel of another.
/// </summary>
public sealed class ScreensShownTogetherTests
{
    private static readonly System.Reflection.Assembly Game = typeof(Veko.UI.MenuModal).Assembly;

    /// <summary>(screen, path, screen, path, when they are shown together).</summary>
    public static TheoryData<string, string, string, string, string> Together() => new()
    {
        { "FriendTapScreen.json", "FriendTapScreen/CaptionFirst", "Scenes/Main.json", "Main/UI Canvas/Panel/Contents/CurrentStatus", "a new friend's caption over the park's status panel" },
        { "FriendTapScreen.json", "FriendTapScreen/Caption", "Scenes/Main.json", "Main/UI Canvas/Panel/Contents/CurrentStatus", "a friend's caption over the park's status panel" },
        { "FriendTapScreen.json", "FriendTapScreen/CaptionFirst", "FriendsStayMessageModal.json", "FriendsStayMessageModal/Panel", "a new friend's caption beside its mood message" },
        { "FriendTapScreen.json", "FriendTapScreen/Caption", "FriendsStayMessageModal.json", "FriendsStayMessageModal/Panel", "a friend's caption beside its mood message" },
        { "FriendsStayMessageModal.json", "FriendsStayMessageModal/Panel", "Scenes/Main.json", "Main/UI Canvas/Panel/Contents/CurrentStatus", "a friend's mood message under the park's status panel that a first visit opens" },
        { "FriendTapScreen.json", "FriendTapScreen/CaptionFirst", "FriendsNewAppearModal.json", "FriendsNewAppearModal/Panel", "a new friend's caption under the first-meeting modal that follows the tap" },
        { "FriendTapScreen.json", "FriendTapScreen/TapMark", "FriendTapScreen.json", "FriendTapScreen/Caption", "the tap mark, grown, beside the caption after the tap" },
    };

    [Theory]
    [MemberData(nameof(Together))]
    public void Parts_shown_together_do_not_overlap(string screenA, string pathA, string screenB, string pathB, string what)
    {
        var a = Find(screenA, pathA);
        var b = Find(screenB, pathB);
        Assert.False(a.Overlaps(b), $"{what}: {pathA} {a} overlaps {pathB} {b}");
    }

    /// <summary>The friend zoomed in on for its tap stands from its feet up to its head here: the tap mark and the captions stay off it.</summary>
    [Theory]
    [InlineData("FriendTapScreen/TapMark")]
    [InlineData("FriendTapScreen/Caption")]
    [InlineData("FriendTapScreen/CaptionFirst")]
    public void The_tap_screens_marks_stay_off_the_friend(string path)
    {
        // The camera follows the friend 120 units above its feet at an orthographic size of 380 while the
        // mark invites the tap and 320 (400 with a safe area) after it; the figure is 220 units high.
        var mark = Find("FriendTapScreen.json", path);
        foreach (float size in new[] { 380f, 320f, 400f })
        {
            float perUnit = 667f / size;
            float feet = 667f - 120 * perUnit, head = feet + 220 * perUnit;
            var friend = new DescribedLayout.Box(375 - 110 * perUnit, feet, 220 * perUnit, head - feet);
            Assert.False(mark.Overlaps(friend), $"{path} {mark} lies over the friend {friend} at size {size}");
        }
    }

    /// <summary>(screen, a label, what it keeps apart from: a button beside it or the panel it stands in, the least gap).</summary>
    public static TheoryData<string, string, string, float> Gaps() => new()
    {
        { "TakeOverModal.json", "TakeOverModal/Panel/OwnPlayerId", "TakeOverModal/Panel/CloseButton", 12 },
        { "TakeOverModal.json", "TakeOverModal/Panel/OwnPlayerId", "TakeOverModal/Panel", 12 },
        { "TakeOverInputModal.json", "TakeOverInputModal/Panel/OwnPlayerId", "TakeOverInputModal/Panel/CloseButton", 12 },
        { "TakeOverInputModal.json", "TakeOverInputModal/Panel/OwnPlayerId", "TakeOverInputModal/Panel", 12 },
        { "ToyDetailModal.json", "ToyDetailModal/Panel/PanelBuildResult/Title", "ToyDetailModal/Panel/PanelBuildResult/Base/Name", 12 },
        { "ToyDetailModal.json", "ToyDetailModal/Panel/PanelBuildResult/Title", "ToyDetailModal/Panel", 24 },
        { "ToyDetailModal.json", "ToyDetailModal/Panel/PanelBuildResult/Base/Name", "ToyDetailModal/Panel/PanelBuildResult/Base/Image", 4 },
    };

    /// <summary>A label squeezed against a button or its panel's edge reads as part of it: it keeps a gap to both.</summary>
    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_label_keeps_its_gap_to_the_button_beside_it_and_its_panels_edge(string screen, string label, string other, float gap)
    {
        var a = Find(screen, label);
        var b = Find(screen, other);
        bool inside = label.StartsWith(other + "/", StringComparison.Ordinal);
        float least = inside
            ? new[] { a.X - b.X, b.X + b.W - (a.X + a.W), a.Y - b.Y, b.Y + b.H - (a.Y + a.H) }.Min()
            : Math.Max(Math.Max(b.X - (a.X + a.W), a.X - (b.X + b.W)), Math.Max(b.Y - (a.Y + a.H), a.Y - (b.Y + b.H)));
        Assert.True(least >= gap, $"{label} {a} stands {least} from {other} {b}; it keeps {gap}");
    }

    /// <summary>A left-aligned caption's words end this far before the control beside them, at the least.</summary>
    [Theory]
    [InlineData("PushNotificationModal.json", "PushNotificationModal/Panel/Info/Caption", "PushNotificationModal/Panel/Info/Button", 24)]
    [InlineData("PushNotificationModal.json", "PushNotificationModal/Panel/Blue/Caption", "PushNotificationModal/Panel/Blue/Button", 24)]
    [InlineData("PushNotificationModal.json", "PushNotificationModal/Panel/Red/Caption", "PushNotificationModal/Panel/Red/Button", 24)]
    public void A_captions_words_end_clear_of_the_control_beside_them(string screen, string caption, string control, float gap)
    {
        using var stream = Game.GetManifestResourceStream(DescriptionSet.Prefix + screen)!;
        using var doc = JsonDocument.Parse(stream);
        var placed = DescribedLayout.Place(doc.RootElement);
        var label = placed.Single(p => p.Path == caption);
        var text = label.Node.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "Text");
        float size = text.TryGetProperty("fontSize", out var fs) ? fs.GetSingle() : 24f;
        var metrics = new Engine.Rendering.ApproximateFontMetrics();
        float end = label.Box.X + text.GetProperty("text").GetString()!.EnumerateRunes().Sum(r => metrics.Advance(r.Value, size));
        float start = placed.Single(p => p.Path == control).Box.X;
        Assert.True(start - end >= gap, $"{caption}'s words end at {end}, {start - end} before {control}; they keep {gap}");
    }

    /// <summary>A small label over a left-aligned line starts where the line does, not floating off centre above it.</summary>
    [Theory]
    [InlineData("ChallengeCompleteModal.json", "ChallengeCompleteModal/Panel/Complete/CaptionHabitory/Kind", "ChallengeCompleteModal/Panel/Complete/CaptionHabitory/Name", 12)]
    public void A_label_over_a_left_aligned_line_starts_with_it(string screen, string label, string line, float tolerance)
    {
        var a = Find(screen, label);
        var b = Find(screen, line);
        Assert.True(Math.Abs(a.X - b.X) <= tolerance, $"{label} starts at {a.X}, the line below at {b.X}");
    }

    /// <summary>An effect stands inside the picture it lights, clear of its frame, centred behind the parts it lights up.</summary>
    [Theory]
    [InlineData("GachaModal.json", "GachaModal/Appear/Printer/FlashBlue", "GachaModal/Appear/Printer", new[] { "GachaModal/Appear/Printer/Head1", "GachaModal/Appear/Printer/SparkleHead" })]
    [InlineData("GachaModal.json", "GachaModal/Appear/Printer/FlashPink", "GachaModal/Appear/Printer", new[] { "GachaModal/Appear/Printer/Head1", "GachaModal/Appear/Printer/SparkleHead" })]
    public void An_effect_stands_inside_its_picture_centred_behind_what_it_lights(string screen, string effect, string picture, string[] lit)
    {
        const float frame = 16;
        var (e, p) = (Find(screen, effect), Find(screen, picture));
        Assert.True(e.X >= p.X + frame && e.Y >= p.Y + frame && e.X + e.W <= p.X + p.W - frame && e.Y + e.H <= p.Y + p.H - frame,
            $"{effect} {e} reaches over the frame of {picture} {p}");
        var parts = lit.Select(path => Find(screen, path)).ToList();
        var (left, right, top, bottom) = (parts.Min(b => b.X), parts.Max(b => b.X + b.W), parts.Min(b => b.Y), parts.Max(b => b.Y + b.H));
        Assert.True(Math.Abs(e.X + e.W / 2 - (left + right) / 2) <= 2 && Math.Abs(e.Y + e.H / 2 - (top + bottom) / 2) <= 2,
            $"{effect} {e} is off the centre of what it lights ({left}..{right}, {top}..{bottom})");
    }

    private static DescribedLayout.Box Find(string screen, string path)
    {
        using var stream = Game.GetManifestResourceStream(DescriptionSet.Prefix + screen)!;
        using var doc = JsonDocument.Parse(stream);
        var placed = DescribedLayout.Place(doc.RootElement).SingleOrDefault(p => p.Path == path);
        Assert.True(placed is not null, $"{screen} has no {path}");
        return placed!.Box;
    }
}
