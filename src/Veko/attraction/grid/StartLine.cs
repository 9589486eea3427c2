using Engine.Physics2D;
using Tellun;

namespace Veko.Attraction;

/// <summary>One cell of the start line; the avatar's first crossing announces the start and switches the whole line's bodies off.</summary>
public sealed class StartLine : GridBaseObject, ITriggerHandler2D
{
    public Collider2D? Collider => GetComponent<Collider2D>();

    public void Initialize(int x, int y)
    {
        SetGridPos(x, y);
        int width = Settings.tile.fieldWidth;
        int i = Math.Max(0, x - width / 2 + 3);
        ShowSprite(i <= sprites.Length - 1 ? i : 0);
        this.Subscribe(AttractionTopic.OverStartLine, () => { if (Collider is { } c) c.enabled = false; });
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isActiveAndEnabled && IsPlayer(other)) this.Publish(AttractionTopic.OverStartLine);
    }
}
