using Phase = Veko.Service.Topic.NavigationModal.CallPhase;
using TP = Veko.GameContext.TP;

namespace Veko.Service;

/// <summary>
/// The navigation modal's own scripts: the park tutorial, the attraction tutorial, the first visit
/// of each main screen and the second guide robot's hint. Texts naming the player take the name
/// given at the moment of the request.
/// </summary>
public static class GuideTexts
{
    /// <summary>Guide robot Ⅲ, the face of every fixed script.</summary>
    public const int Ro3FaceId = 20002001;

    private const string Y = "<color=#fff552>";
    private const string E = "</color>";

    /// <summary>The player's name marked and followed by its suffix; without a name (none entered yet) the
    /// page says <paramref name="unnamed"/> instead of addressing an empty name.</summary>
    private static string Called(string playerName, string suffix, string unnamed) =>
        string.IsNullOrWhiteSpace(playerName) ? unnamed : Y + playerName + E + suffix;

    /// <summary>The call phase of a park-tutorial step: the bun-button request lets taps through.</summary>
    public static string TutorialPhase(TP step) =>
        step == TP.TavomanSelectButtonRequest ? Phase.TutorialTapNg : Phase.TutorialTapOk;

    /// <summary>The one page of a park-tutorial step (empty for steps without a text).</summary>
    public static string TutorialPage(TP step, string playerName) => step switch
    {
        TP.Began => "はじめまして。わたしは\n" + Y + "ポコボット" + E + "です。\nよろしくおねがいします。",
        TP.TellMeYourName => "あなたの名前をおしえてください。",
        TP.TextExplain01 => Called(playerName, "さん、\n", "") + "先ほどはトラブル発生につき、\nご迷惑をおかけしました。",
        TP.TextExplain02 => "ただいまハビトリーの機能は回復いたしました。引き続き、ハビトリーを楽しみましょう。",
        TP.TextExplain03 => "では、さっそくフレンズを観察してみましょう。目の前に" + Y + "ネズミのおもちゃ" + E + "が見えます。",
        TP.TextExplain04 => "この" + Y + "ネズミのおもちゃ" + E + "の近くで、\nタボパーク名物「" + Y + "タボまんじゅう" + E + "」を使ってみましょう。簡単ですよ。",
        TP.TavomanSelectButtonRequest => "左下に「" + Y + "タボまんじゅう" + E + "」が見えますか？\nこちらをタップしてください。",
        TP.TextExplain10 => "ポコボットⅠ型に「" + Y + "タボまんじゅう" + E + "」を渡すことができました。",
        TP.TextExplain11 => "これでフレンズ達が来るはずです。どんなフレンズと出逢えるか、楽しみです。",
        TP.TextExplain20 => "フレンズを見つけることが\nできました。\nあーかいぶ中…あーかいぶ中…\n新しい" + Y + "フレンズの情報を登録" + E + "しました。",
        TP.TextExplain21 => "今回はフレンズがすぐにやってきたみたいです！\nすぐに出逢えない時もあるので、" + Y + "ゆっくり待つのも観察のコツ" + E + "です。",
        TP.TextExplain22 => "出逢えたフレンズは" + Y + "とても魅力的" + E + "ですね。フレンズはしばらくあそびどうぐのそばにいます。" + Y + "\nタップするとコミュニケーション" + E + "をとることも出来ますよ。",
        TP.TextExplain24 => "ところで、今回使ったネズミのおもちゃは「" + Y + "あそびどうぐ" + E + "」のひとつです。\nほかの「あそびどうぐ」を使えば、" + Y + "観察できるフレンズも変わります。" + E,
        TP.TextExplain25 => "あそびどうぐによっては、フレンズが" + Y + "珍しい行動" + E + "をしたり、まだ" + Y + "誰も見たことがないフレンズ" + E + "と出逢えるかもしれません。いろいろ試してみましょう。",
        TP.TextExplain30 => "いろんな" + Y + "あそびどうぐ" + E + "をつくっていろんな" + Y + "フレンズ" + E + "を観察しましょう。フレンズのあーかいぶ情報をいっぱい集めてください。",
        TP.TextExplain31 => "今は" + Y + "さばんなエリア" + E + "にいますが、" + Y + "他のエリア" + E + "に行けば、さばんなでは見つけにくいフレンズにも出逢えるかもしれません。",
        TP.TextExplain32 => "それと、２人以上のフレンズが" + Y + "いっしょにいる" + E + "と、" + Y + "おしゃべり" + E + "をすることもあるみたいです。どんなことを話すんでしょうね。",
        TP.TextExplain40 => "このハビトリーでフレンズをもっと好きになってくださいね。",
        TP.TextExplain41 => "それでは、" + Y + "楽しいハビトリーライフのはじまり" + E + "です。簡単ですよ。",
        _ => "",
    };

    /// <summary>The call phase and pages of an attraction-tutorial step as the requesting screens number them.</summary>
    public static (string phase, List<string> pages) AttractionTutorial(int step, string playerName) => step switch
    {
        0 => (Phase.AttractionTutorial1,
        [
            "……ハビトリーのアトラクション\n設備を復旧中、復旧中。",
            Called(playerName, "さん、\n", "") + "ハビトリーの復旧が進み、" + Y + "アトラクション" + E + "が使えるようになりました。",
            "メニューを開いて" + Y + "アトラクション" + E + "を\n選択してみましょう。",
        ]),
        10 => (Phase.AttractionTutorial2,
        [
            "メニューに" + Y + "【アトラクション】" + E + "ボタンが追加されました。上のアトラクションボタンを選択してみましょう。",
        ]),
        20 => (Phase.AttractionTutorial2,
        [
            "ここは" + Y + "発見したフレンズと一緒にあそぶことができる" + E + "体験型のアトラクションです。",
            "一緒にあそびにいくフレンズを\n選んでみましょう。",
        ]),
        30 => (Phase.AttractionTutorial3,
        [
            "一緒にあそびにいくフレンズが決まりました。\n" + Y + "右下の【あそぶ】ボタン" + E + "を押すとアトラクションであそぶことができます。",
        ]),
        40 => (Phase.AttractionTutorial2,
        [
            "それではゲームスタートです。フレンズが" + Y + "スタートラインを越えると" + E + "ゲームが開始します。",
        ]),
        _ => (Phase.AttractionTutorial1, [""]),
    };

    /// <summary>The pages of a first visit, or null for a phase that is not a first visit.</summary>
    public static List<string>? FirstVisit(string? phase, string playerName) => phase switch
    {
        Phase.FirstVisitTavomanModal =>
        [
            Y + "特製タボまんじゅう" + E + "をご存知でしょうか？\n補充すると、" + Y + "さらにフレンズが集まりやすく" + E + "なります。",
            Y + "今回、トクベツに無料で補充" + E + "できます。\n試してみましょう。",
        ],
        Phase.FirstVisitMenu =>
        [
            "こちらは" + Y + "メニュー画面" + E + "です。アイコンをタップすることで各機能を確認することができます。",
        ],
        Phase.FirstVisitChallenge =>
        [
            "こちらは" + Y + "チャレンジリスト" + E + "です。チャレンジの一覧をみることができます。",
            "上のタブを押すと「げんていチャレンジ」「はっけんチャレンジ」などに切り替えることができます。",
        ],
        Phase.FirstVisitWumoTalk =>
        [
            "こちらは" + Y + "うもトークリスト" + E + "です。みることのできる「うもトーク」の一覧が表示されます。",
        ],
        Phase.FirstVisitAreaChange =>
        [
            "こちらは" + Y + "エリアリスト" + E + "です。現在観察することができるエリアの一覧が表示されます。",
            "現在こちらの装置は復旧作業中です。ハビトコインを使えば復旧を早めることができるのですが……。",
        ],
        Phase.FirstVisitToyArchive =>
        [
            "こちらは" + Y + "あそびどうぐリスト" + E + "です。「あそびどうぐ」の詳細を確認することができます。フレンズ発見のヒントにつながるかもしれませんよ。",
            "材料をつかってあそびどうぐを「つくる」こともできます。",
        ],
        Phase.FirstVisitGacha =>
        [
            "こちらは" + Y + "SSプリンター" + E + "です。「ピカピカ」をつかってあそびどうぐをつくることができます。",
            "あーかいぶデータの復旧により、\n" + Y + "別のSSプリンター" + E + "がつかえる場合があるようです。",
            "珍しいあそびどうぐができる事もありますので、是非チャレンジしてみてください。",
        ],
        Phase.FirstVisitGacha2 =>
        [
            "……あーかいぶデータの復旧を確認しました。",
            "あーかいぶデータの復旧により、\n" + Y + "別のSSプリンター" + E + "がつかえる場合があるようです。見つけたらチャレンジしてみましょう。",
        ],
        Phase.FirstVisitFriendArchive =>
        [
            "こちらは" + Y + "フレンズあーかいぶ" + E + "です。\n" + Called(playerName, "さんの", "あなたの") + "発見したフレンズの詳細を確認することができます。",
            "フレンズ化する前の特徴と比較してみるのも面白いですよ。",
        ],
        _ => null,
    };

    /// <summary>The second guide robot's hint when no toy stands in the area; only kind 0 has one.</summary>
    public static List<string>? Ro3(int kind) => kind == 0
        ? [
            "まずは" + Y + "あそびどうぐ" + E + "を置いてみましょう。",
            Y + "あそびどうぐ" + E + "がある時にポコボットに<color=lime>タボまんじゅう</color>を渡してしばらく待つと、" + Y + "フレンズ" + E + "がやってきますよ。",
        ]
        : null;
}
