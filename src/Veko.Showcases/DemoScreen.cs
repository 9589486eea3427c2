using Engine.Rendering;

namespace Veko.Showcases;

/// <summary>
/// The stand-in start screen's overlay: a panel with two lines of Japanese text, and a mark under
/// each pressed pointer. Drawn through the draw-list extension point until the UI toolkit's
/// canvases take over.
/// </summary>
public sealed class DemoScreen : Behaviour, IDrawListContributor
{
    public Camera? TargetCamera => null;
    public int SortingLayerValue => 0;
    public int SortingOrder => 0;
    public float SortDepth => 0;

    protected override void OnEnable() => DrawContributors.Add(this);

    protected override void OnDisable() => DrawContributors.Remove(this);

    public void AddDrawCommands(DrawList list, in CameraView view)
    {
        list.Add(DrawCommand.FillRect(DemoLayout.Panel, DemoLayout.PanelColor, gameObject.name));
        foreach (var (x, y, text) in DemoLayout.Lines)
            list.Add(DrawCommand.TextRun(x, y, text, DemoLayout.FontSize, DemoLayout.TextColor, gameObject.name));
        var s = DemoLayout.PointerMarkSize;
        foreach (var p in Engine.Input.Input.pointers)
            if (p.IsDown)
                list.Add(DrawCommand.FillRect(new RectF(p.Position.X - s / 2, p.Position.Y - s / 2, s, s), DemoLayout.PointerMarkColor, gameObject.name));
    }
}
