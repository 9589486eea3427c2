/*
 * Turns a call phase's topic string into what is needed to show it: a style record from For, a
 * screen name from ScreenOf and a vertical shift from ShiftOf. The three are separate switches
 * over the same constants, so a new phase has to be placed in each of them or it silently gets the
 * defaults: the quiet style, the ordinary screen and no shift. Phases that differ in one trait
 * take a copy through a with expression, which leaves the shared record unchanged.
 */
using Phase = Veko.Service.Topic.NavigationModal.CallPhase;
using TP = Veko.GameContext.TP;

namespace Veko.Service;

/// <summary>How a call phase shows: sound, park buttons, screen, tint, panel shift, next-page mark, and how its pages end.</summary>
public sealed record NavigationPhaseStyle(
    bool StartSound,
    NavigationParkButtons ParkButtons,
    bool Tinted,
    bool NextMarkHidden,
    bool EndsByTaps)
{
    public const string Screen = "NavigationModal";
    public const string RestSelectScreen = "NavigationModal2";

    /// <summary>White at 240/255, the tint of the first-visit and attraction panels.</summary>
    public const float TintAlpha = 240f / 255f;

    /// <summary>
    /// The arguments run in the record's order: start sound, park buttons, tinted, next mark
    /// hidden, ends by taps. Talk therefore sounds, hides the buttons and waits, has no tint, keeps
    /// the mark and ends by taps.
    /// </summary>
    private static readonly NavigationPhaseStyle Talk = new(true, NavigationParkButtons.HideAndWait, false, false, true);
    private static readonly NavigationPhaseStyle Quiet = new(false, NavigationParkButtons.Untouched, false, false, true);
    private static readonly NavigationPhaseStyle Tutorial = new(true, NavigationParkButtons.Untouched, false, true, true);
    private static readonly NavigationPhaseStyle Attraction = new(true, NavigationParkButtons.HideAndWait, false, true, true);
    private static readonly NavigationPhaseStyle FirstVisit = new(false, NavigationParkButtons.Untouched, true, false, true);

    /// <summary>The style of a phase; a text that is no call phase shows quietly and ends by taps.</summary>
    public static NavigationPhaseStyle For(string? phase) => phase switch
    {
        Phase.Habitory => Talk,
        Phase.Preview => Quiet,
        Phase.FriendsAppear => Quiet with { StartSound = true },
        Phase.SelectRest => new(true, NavigationParkButtons.HideNoWait, false, false, false),
        Phase.TutorialTapOk => Tutorial,
        Phase.TutorialTapNg => Tutorial with { EndsByTaps = false },
        Phase.AttractionTutorial1 => Attraction,
        Phase.AttractionTutorial2 or Phase.AttractionTutorial3 => Attraction with { Tinted = true },
        Phase.FirstVisitTavomanModal or Phase.FirstVisitMenu or Phase.FirstVisitChallenge or Phase.FirstVisitWumoTalk
            or Phase.FirstVisitAreaChange or Phase.FirstVisitToyArchive or Phase.FirstVisitGacha or Phase.FirstVisitGacha2
            or Phase.FirstVisitFriendArchive => FirstVisit,
        _ => Quiet,
    };

    public static string ScreenOf(string phase) => phase == Phase.SelectRest ? RestSelectScreen : Screen;

    /// <summary>The panel's vertical shift in canvas units for a phase at a park-tutorial step.</summary>
    public static float ShiftOf(string phase, TP tutorialStep) => phase switch
    {
        Phase.Habitory or Phase.Preview or Phase.FriendsAppear => 180,
        Phase.TutorialTapOk or Phase.TutorialTapNg or Phase.AttractionTutorial1 => TutorialShift(tutorialStep),
        Phase.AttractionTutorial2 => -150,
        Phase.AttractionTutorial3 => 150,
        Phase.FirstVisitTavomanModal or Phase.FirstVisitAreaChange => 100,
        Phase.FirstVisitChallenge => -27,
        Phase.FirstVisitWumoTalk or Phase.FirstVisitToyArchive or Phase.FirstVisitFriendArchive => -100,
        Phase.FirstVisitGacha or Phase.FirstVisitGacha2 => -350,
        _ => 0,
    };

    /// <summary>
    /// The range compares the enum's numeric values, so a step inserted between TextExplain01 and
    /// TavomanSelectButtonRequest also gets -130, and reordering TP can change results. The
    /// conditional covers the whole pattern: Began gives -130, a step outside the list gives 150.
    /// </summary>
    private static float TutorialShift(TP step) => step is TP.Began or TP.TellMeYourName or (>= TP.TextExplain01 and <= TP.TavomanSelectButtonRequest)
        or TP.TextExplain10 or TP.TextExplain11 ? -130 : 150;
}
