using Engine.Scenario;

namespace Veko.Collection;

/// <summary>The chapter the scene holds: loaded before every conversation's, it declares the parameters scripts use.</summary>
public static class WumoTalkBootChapter
{
    public const string DefaultUserName = "きみ";

    public static ScenarioChapter Create() =>
        new("wt_boot", [], new Dictionary<string, string> { [WumoTalkSceneController.UserNameParameter] = DefaultUserName });
}
