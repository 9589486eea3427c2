using System.Numerics;
using Engine;
using Engine.Rendering;
using Tellun;

namespace Veko.Attraction;

/// <summary>
/// Something on the playfield grid: it knows its cell, draws in the order of its cell and sort type,
/// and recycles itself once the avatar's best row has left it far enough behind. Pooled copies keep
/// their subscription while inactive; the handler acts only while the object is active and enabled.
/// </summary>
public class GridBaseObject : Behaviour
{
    public enum SortType { Ground = -2, OverGround = -1, Item = 0, GameDefault = 1 }

    public const int MostBackOrder = -32000;
    public const int OrderOffset = -30000;
    public const string SortingLayerName = "GameDefault";

    public Vector2 gridPos;
    public SortType sortType = SortType.GameDefault;
    /// <summary>Picture names of this template; which one shows depends on the kind of object.</summary>
    public string[] sprites = [];

    /// <summary>Run once the object falls more than the wall band behind the best row.</summary>
    [NonSerialized] public Action? onPastDistance;
    [NonSerialized] private GridBaseObjectPool? pool;
    [NonSerialized] private List<SpriteRenderer>? renderers;

    public GridBaseObjectPool? Pool => pool;

    /// <summary>The renderer that shows this object's picture (its own, else the first among its children).</summary>
    public SpriteRenderer? Sprite => Renderers.Count > 0 ? Renderers[0] : null;

    /// <summary>Every renderer of the object; they sort together, as one group.</summary>
    private List<SpriteRenderer> Renderers
    {
        get
        {
            if (renderers is null)
            {
                renderers = new List<SpriteRenderer>(2);
                gameObject.GetComponentsInChildren(true, renderers);
            }
            return renderers;
        }
    }

    protected override void Awake() => this.Subscribe<int>(AttractionTopic.MaxReachUpdated, OnMaxReachUpdated);

    private void OnMaxReachUpdated(int best)
    {
        if (!isActiveAndEnabled) return;
        TileSetting tile = Settings.tile;
        float behind = best - gridPos.Y;
        if (behind > tile.pastWallBand) onPastDistance?.Invoke();
        if (!isActiveAndEnabled || behind <= tile.suicideGridDistance) return;
        if (pool is not null) ReturnToPool();
        else Destroy(gameObject);
    }

    public void SetGridPos(int x, int y)
    {
        gridPos = new Vector2(x, y);
        transform.position = Settings.tile.GetPosByIndex(x, y);
        int order = GetSortingOrder(x, y, sortType);
        foreach (SpriteRenderer s in Renderers)
        {
            s.sortingLayerName = SortingLayerName;
            s.sortingOrder = order;
        }
    }

    public void SetGridPos(Vector2 cell) => SetGridPos((int)cell.X, (int)cell.Y);

    public void SetPool(GridBaseObjectPool? value) => pool = value;

    /// <summary>Deactivates the object and gives it back to its pool.</summary>
    public void ReturnToPool()
    {
        gameObject.SetActive(false);
        pool?.Return(this);
    }

    public void SetMostBackLayer()
    {
        foreach (SpriteRenderer s in Renderers) s.sortingOrder = MostBackOrder;
    }

    public static int GetSortingOrder(int x, int y, SortType type) => type switch
    {
        SortType.Ground => OrderOffset - 2,
        SortType.OverGround => OrderOffset - 1,
        SortType.Item => OrderOffset,
        SortType.GameDefault => OrderOffset + TileSetting.GetSortingOrderByIndex(x, y),
        _ => 0,
    };

    public static int GetSortingOrder(Vector2 cell, SortType type) => GetSortingOrder((int)cell.X, (int)cell.Y, type);

    /// <summary>Shows picture <paramref name="index"/> of <see cref="sprites"/>.</summary>
    protected void ShowSprite(int index)
    {
        if (Sprite is { } s && (uint)index < (uint)sprites.Length) s.spriteName = sprites[index];
    }

    /// <summary>Whether the body is the avatar's.</summary>
    protected static bool IsPlayer(Component other) => other.gameObject.CompareTag(Tags.Player);
}
