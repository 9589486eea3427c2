/*
 * Runs the splash scene in a service host and checks when the build-date overlay appears and how
 * long it lives. The static build date decides: empty means no overlay, a value means a labelled
 * one. Each test therefore settles the date before it creates the host.
 */
using Brennow.DebugUtil;
using Engine;
using Engine.SceneManagement;
using Engine.UI;
using Veko.Tests.Services;

namespace Veko.Tests.Foundation;

public sealed class DebugCanvasTests : IDisposable
{
    /// <summary>
    /// The build date is static, so a value left set would bring up the overlay in later tests.
    /// </summary>
    public void Dispose() => Brennow.Settings.kBuildDate = "";

    [Fact]
    public void Without_a_build_date_the_splash_scene_has_no_overlay()
    {
        using var host = ServiceHost.Create(nameof(Brennow.Settings.Scene.Splash));
        host.Step();
        Assert.NotNull(GameObject.Find("Controller"));
        Assert.Null(GameObject.Find("DebugCanvas"));
    }

    [Fact]
    public void A_build_date_is_shown_and_the_overlay_outlives_scene_loads_without_its_logic()
    {
        Brennow.Settings.kBuildDate = "2026-12-18";
        using var host = ServiceHost.Create(nameof(Brennow.Settings.Scene.Splash));
        host.Step();
        var overlay = GameObject.Find("DebugCanvas")!;
        var label = overlay.transform.Find("Background/BuildDate")!.GetComponent<Text>()!;
        Assert.Equal("BUILD : 2026-12-18", label.text);
        Assert.True(label.enabled);
        Assert.True(overlay.transform.Find("Background")!.GetComponent<Image>()!.enabled);
        // The component has gone from the object, while the label and background it leaves behind
        // stay enabled.
        Assert.Null(overlay.GetComponent<DebugCanvas>());

        SceneManager.Register("Elsewhere", _ => new GameObject("Elsewhere"));
        SceneManager.LoadSceneNow("Elsewhere");
        host.Step();
        Assert.NotNull(GameObject.Find("DebugCanvas"));
    }
}
