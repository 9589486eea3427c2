namespace Veko.Showcases;

/// <summary>"--error-demo": the error modal of an HTTP 503 over the demonstration screen.</summary>
public sealed class ErrorShowcase : DemoShowcase
{
    public override string Command => "--error-demo";
    public override string Description => "the error modal of an HTTP 503 over the demonstration screen";

    public override void Started() => ErrorDemo.Show();
}
