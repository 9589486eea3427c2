using Engine.Hosting;
using Engine.ScreenDescriptions;

namespace Veko.Tests.Resources;

public class ScreenDescriptionValidationTests
{
    [Fact]
    public void Every_screen_description_of_the_game_resolves()
    {
        using var host = new HeadlessHost();
        var game = typeof(global::Brennow.EasingFunctions.Linear).Assembly;
        var issues = ScreenLoader.Validate(global::Veko.UI.GameComponentTypes.Create(), game);
        Assert.True(issues.Count == 0, string.Join("\n", issues));
    }
}
