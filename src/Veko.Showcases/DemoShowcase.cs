/*
 * Shows the scene built by DemoScene: Install registers it and returns its name, while ServerReady
 * stores the server's address in BundleShowcase, a component of which that scene adds for the
 * bundle pictures.
 */
namespace Veko.Showcases;

/// <summary>"--demo": the renderer's demonstration screen, with pictures loaded from the server's bundles.</summary>
public class DemoShowcase : Showcase
{
    public override string Command => "--demo";
    public override string Description => "the renderer's demonstration screen: a placeholder friend, Japanese text, a mark under each pressed pointer and three pictures from the server's bundles";

    public override void ServerReady(Uri server, Veko.LocalServer.LocalGameServer? local) => BundleShowcase.Server = server;

    public override string? Install()
    {
        DemoScene.Register();
        return DemoScene.Name;
    }
}
