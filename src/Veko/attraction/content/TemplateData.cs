using System.Numerics;
using Engine.Tweening;

namespace Veko.Attraction;

/// <summary>One grid-object template as content describes it.</summary>
public sealed class TemplateData
{
    public string name = "";
    public TemplateKind kind;
    public GridBaseObject.SortType sortType = GridBaseObject.SortType.GameDefault;
    /// <summary>Picture names; a moving hazard's first faces left and its second right.</summary>
    public string[] sprites = [];
    public Vector2 spriteSize = Vector2.One;
    public string? layer;
    public string? tag;
    public ColliderData? collider;
    public bool sameInLane;
    /// <summary>A spawner's walker template, by name.</summary>
    public string? walker;
    public WalkerSpawnerSetting? spawner;
    public VerticalWalkerSetting? vertical;
    public float minSpeed, maxSpeed, minInterval, maxInterval;
    public Ease ease = Ease.Linear;
}
