using Engine.Physics2D;
using Engine.Rendering;

namespace Veko.Attraction;

/// <summary>A ground cell: blocking (grey, with its collider on) in the edge bands and once left far behind, else plain lane.</summary>
public sealed class Ground : GridBaseObject
{
    public static readonly Color32 NoEntryColor = new ColorF(0.7f, 0.7f, 0.7f, 1).ToColor32();

    private bool pastActionSet;

    public Collider2D? Collider => GetComponent<Collider2D>();

    public void Initialize(int x, int y, bool noEntry)
    {
        SetGridPos(x, y);
        ShowSprite(AttractionRandom.Range(0, sprites.Length));
        SetBlocking(noEntry);
        if (pastActionSet) return;
        pastActionSet = true;
        onPastDistance = () => SetBlocking(true);
    }

    private void SetBlocking(bool blocking)
    {
        if (Sprite is { } s) s.color = blocking ? NoEntryColor : Color32.White;
        if (Collider is { } c) c.enabled = blocking;
    }
}
