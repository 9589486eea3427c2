using Engine;
using Engine.Hosting;
using Veko.Serive;

namespace Veko.Tests.Foundation;

/// <summary>What a release build leaves out or does differently; ./test runs these in Release too.</summary>
[Trait("Build", "Differs")]
public sealed class BuildDifferenceTests
{
#if VEKO_DEBUG
    private static readonly bool Debug = true;
#else
    private static readonly bool Debug = false;
#endif

    [Theory]
    [InlineData("Tellun.TellunDebugger")]
    [InlineData("Tellun.Recorder")]
    [InlineData("Veko.Service.API.Echo")]
    [InlineData("Veko.Service.API.DevelopUserExp")]
    [InlineData("Veko.Service.API.DevelopUserPresentSend")]
    public void The_debug_tools_are_carried_by_debug_builds_only(string type)
    {
        Assert.Equal(Debug, typeof(CompositionRoot).Assembly.GetType(type) is not null);
    }

    [Fact]
    public void A_debug_only_object_stays_in_debug_builds_and_switches_itself_off_elsewhere()
    {
        using var host = new HeadlessHost();
        var marked = new GameObject("DebugOnly");
        var child = new GameObject("Child");
        child.transform.SetParent(marked.transform, false);
        marked.AddComponent<ValidDebugMode>();
        host.Step();
        Assert.Equal(Debug, marked.activeSelf);
        Assert.Equal(Debug, child.activeInHierarchy);
    }

    [Fact]
    public void The_server_chooser_and_its_rows_are_carried_by_debug_builds_only()
    {
        using var host = Veko.Tests.Services.ServiceHost.Create();
        var template = Engine.Resources.Load<GameObject>("ApiServerSelectModal");
        Assert.Equal(Debug, template is not null);
        if (!Debug) return;
        var chooser = Engine.Object.Instantiate(template!);
        host.Step(2);
        Assert.NotNull(chooser.transform.Find("Panel/Scroll View/Viewport/Content/Row0"));
    }

    [Fact]
    public void The_seams_are_installed_in_every_build()
    {
        Assert.Null(CompositionRoot.Problem());
    }
}
