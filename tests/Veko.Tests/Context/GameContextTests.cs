/*
 * Checks the rules GameContext derives from its static fields, the master tables and the stored
 * settings: when taps, trades and park events are allowed, friend generations, material caps, the
 * modal stack and the mark for new printers. The constructor and Dispose both reset the fields
 * that decide about interruptions, as every test works on the same process-wide state. Tests that
 * need master data load small tables first, and the printer tests also replace ServerClock.Now,
 * which Dispose sets back to the real time.
 */
using Engine;
using Engine.Hosting;
using Master;
using static Veko.Tests.MasterData.MasterRows;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Context;

public class GameContextTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GameContextTests() => ResetInterruptState();

    public void Dispose()
    {
        ResetInterruptState();
        GameContext.modalStack = null;
        GameContext.newGachaExists = false;
        ServerClock.Now = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        host.Dispose();
    }

    // The fields InterruptAreaEventIsOk reads, at their defaults.
    private static void ResetInterruptState()
    {
        // A field that InterruptAreaEventIsOk starts to read has to be added here, or its value
        // leaks from one test into the next.
        GameContext.currentScene = Scene.Splash;
        GameContext.tutorialProgress = GameContext.TP.BeforeStart;
        GameContext.gamePhase = GameContext.GP.NotSet;
        GameContext.tavomanCastResultProcessNow = false;
        GameContext.openModalCounter = 0;
        GameContext.friendAppearSoonTimer = 0;
        GameContext.selectRestNow = false;
        GameContext.movieWorking = false;
        GameContext.backGroundFrameOn = false;
    }

    /// <summary>
    /// Goes through each phase, and NotSet alone may allow a tap.
    /// </summary>
    [Fact]
    public void Screen_taps_are_ok_only_in_free_play()
    {
        foreach (var phase in Enum.GetValues<GameContext.GP>())
        {
            GameContext.gamePhase = phase;
            Assert.Equal(phase == GameContext.GP.NotSet, GameContext.CheckGamePhaseScreenTapOk());
        }
        // Pins the number of phases, so adding one fails here and makes someone decide how it
        // should treat taps.
        Assert.Equal(26, Enum.GetValues<GameContext.GP>().Length);
        GameContext.gamePhase = GameContext.GP.NotSet;
        // A bun result blocks taps even in the phase that allows them.
        GameContext.tavomanCastResultProcessNow = true;
        Assert.False(GameContext.CheckGamePhaseScreenTapOk());
    }

    /// <summary>
    /// Looser than the rule for screen taps: FriendTapped refuses a tap but lets a trade through,
    /// while the two area unlock phases refuse both.
    /// </summary>
    [Theory]
    [InlineData(GameContext.GP.AreaOtherUnlockExecute, false)]
    [InlineData(GameContext.GP.AreaRestoreUnlockExecute, false)]
    [InlineData(GameContext.GP.NotSet, true)]
    [InlineData(GameContext.GP.FriendTapped, true)]
    [InlineData(GameContext.GP.AttractionOpenChallenteCompleteModal, true)]
    public void Currency_trades_wait_for_an_area_unlock(GameContext.GP phase, bool ok)
    {
        GameContext.gamePhase = phase;
        Assert.Equal(ok, GameContext.CheckGamePhaseCoinPkpkPurchaseOk());
    }

    /// <summary>
    /// Each row pairs a label, shown when the check fails, with an action that changes one field.
    /// The actions run inside the test, after the free park is set up, and not when this list is
    /// built.
    /// </summary>
    public static TheoryData<string, Action> Interruptions() => new()
    {
        { "another scene", () => GameContext.currentScene = Scene.Gacha },
        { "tutorial running", () => GameContext.tutorialProgress = GameContext.TP.TextExplain41 },
        { "a phase", () => GameContext.gamePhase = GameContext.GP.RoTapped },
        { "a bun result", () => GameContext.tavomanCastResultProcessNow = true },
        { "a modal", () => GameContext.openModalCounter = 1 },
        { "an appearance soon", () => GameContext.friendAppearSoonTimer = 0.01f },
        { "choosing a rest spot", () => GameContext.selectRestNow = true },
        { "a movie", () => GameContext.movieWorking = true },
        { "the background frame", () => GameContext.backGroundFrameOn = true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void The_park_may_interrupt_only_when_nothing_else_holds_the_player(string what, Action block)
    {
        GameContext.currentScene = Scene.Main;
        GameContext.tutorialProgress = GameContext.TP.Finished;
        GameContext.friendAppearSoonTimer = -1;
        // Proves the starting point first, so the false below can come only from the one field
        // that block changes.
        Assert.True(GameContext.InterruptAreaEventIsOk(), "free park");
        block();
        Assert.False(GameContext.InterruptAreaEventIsOk(), what);
    }

    /// <summary>
    /// Generations 0, 2 and 3 come back unchanged, while 1 and 4 give -1. A friend missing from the
    /// table throws and does not give -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, -1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, -1)]
    public void Generation_numbers_of_friends(long generation, int expected)
    {
        Load("friends", Row(("id", 10001001L), ("generation_id", generation)));
        Assert.Equal(expected, GameContext.GetGenerationNumberByFriendId(10001001));
        Assert.Throws<KeyNotFoundException>(() => GameContext.GetGenerationNumberByFriendId(5));
    }

    /// <summary>
    /// Only the low 32 bits of max_count are kept: 0x1_0000_0005 is 4294967301 and comes out as 5,
    /// without an overflow error. A material that has no row throws.
    /// </summary>
    [Fact]
    public void Material_caps_come_from_the_inventory_table_cut_to_32_bits()
    {
        Load("inventorys", Row(("id", 5L), ("max_count", 9999L)), Row(("id", 6L), ("max_count", 0x1_0000_0005L)));
        Assert.Equal(9999, GameContext.GetMaterialMaxCount(InventoryID.Wood));
        Assert.Equal(5, GameContext.GetMaterialMaxCount(InventoryID.Cloth));
        Assert.Throws<KeyNotFoundException>(() => GameContext.GetMaterialMaxCount(InventoryID.Iron));
    }

    /// <summary>
    /// A missing stack and an empty one both give null, so callers need no check of their own.
    /// Otherwise the name pushed last is returned.
    /// </summary>
    [Fact]
    public void The_modal_stack_peek()
    {
        Assert.Null(GameContext.GetModalStackPeek());
        GameContext.modalStack = new Stack<string>();
        Assert.Null(GameContext.GetModalStackPeek());
        GameContext.modalStack.Push("MenuModal");
        GameContext.modalStack.Push("OptionModal");
        Assert.Equal("OptionModal", GameContext.GetModalStackPeek());
    }

    /// <summary>
    /// These are process-wide values that the test does not set, so it also relies on earlier tests
    /// having left them at their defaults.
    /// </summary>
    [Fact]
    public void Defaults_of_the_context()
    {
        Assert.Equal(0.3f, GameContext.tapOkTime);
        Assert.Equal(0.7f, GameContext.longPressCompleteTime);
        Assert.Equal(2, GameContext.NumberOfToysRequiredForExchange);
        Assert.Equal(51, GameContext.friendExistsBeforeAppear.Length);
        Assert.Equal(GameContext.RoVoice.Ro3, GameContext.roVoice);
        Assert.True(GameContext.areaListStartRoVoiceOn);
        Assert.Equal(10001001, GameContext.debugInfoFriendAppearFriendId);
        Assert.Equal("---", GameContext.debugNotificationText1);
        Assert.Equal(6, GameContext.BuildTypes.Length);
        Assert.Equal(30, (int)GameContext.TP.Finished);
        Assert.Equal(100, (int)GameContext.Atp.StartMainNaviFinished);
    }

    /// <summary>
    /// Each printer is published from 0 to 2000 and the clock is set to 1000, inside that window. A
    /// test that wants another time must set the clock after this call.
    /// </summary>
    private static void LoadPrinters(params int[] ids)
    {
        ServerClock.Now = () => 1000;
        Load("gachas", ids.Select(id => Row(("id", (long)id), ("publish", true), ("publish_start", 0L), ("publish_end", 2000L))).ToArray());
    }

    [Fact]
    public void A_first_look_at_the_printers_stores_the_largest_published_id()
    {
        // The largest id stands in the middle, so taking the first or the last row would not give
        // 12.
        LoadPrinters(3, 12, 7);
        GameContext.CheckAndUpdateGachaList();
        Assert.True(GameContext.newGachaExists);
        Assert.Equal(12, SettingsStore.GetInt("MaxGachaId"));
        Assert.Equal(1, SettingsStore.GetInt("NewGachaExists"));

        // The printer scene marks the printers seen; the same list again leaves that mark alone.
        SettingsStore.SetInt("NewGachaExists", 0);
        // The largest id is still the stored 12, so nothing counts as new and the flag follows the
        // stored 0.
        GameContext.CheckAndUpdateGachaList();
        Assert.False(GameContext.newGachaExists);
        Assert.Equal(0, SettingsStore.GetInt("NewGachaExists"));

        // 13 is above the stored 12, which raises the mark again and moves the stored id up.
        LoadPrinters(3, 12, 13);
        GameContext.CheckAndUpdateGachaList();
        Assert.True(GameContext.newGachaExists);
        Assert.Equal(13, SettingsStore.GetInt("MaxGachaId"));
    }

    [Fact]
    public void With_no_printer_published_the_stored_marks_stay()
    {
        ServerClock.Now = () => 5000; // after every window
        LoadPrinters(4);
        // LoadPrinters has just put the clock at 1000, so it is moved past the end of the window,
        // 2000, once more.
        ServerClock.Now = () => 5000;
        SettingsStore.SetInt("NewGachaExists", 0);
        GameContext.CheckAndUpdateGachaList();
        Assert.False(GameContext.newGachaExists);
        // The key must not exist at all: with no published printer, not even a 0 is stored.
        Assert.False(SettingsStore.HasKey("MaxGachaId"));
    }
}
