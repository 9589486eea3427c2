using System.Numerics;
using Engine;
using Engine.Physics2D;

namespace Veko.Attraction;

/// <summary>
/// Readies the Attraction scene before anything in it starts: the content's settings stored, the
/// grid-object templates built and handed to the playfield, and the avatar's body on its layer.
/// </summary>
public sealed class AttractionStage : Behaviour
{
    public static readonly Vector2 BodySize = new(20, 20);

    public TileSpreader? tileSpreader;
    public Player? player;
    public GameCamera? gameCamera;

    [NonSerialized] public AttractionAssets? assets;

    protected override void Awake()
    {
        var templates = new GameObject("Templates");
        templates.transform.SetParent(transform, false);
        assets = AttractionContent.LoadDefault().Build(templates.transform);
        Settings.Store(assets.Holder);
        Settings.effect = new GameEffector();
        if (tileSpreader) assets.Apply(tileSpreader!);
        if (player?.movingRoot is { } root)
        {
            root.gameObject.layer = Layers.Player;
            root.gameObject.tag = Tags.Player;
            var body = root.gameObject.GetComponent<BoxCollider2D>() ?? root.gameObject.AddComponent<BoxCollider2D>();
            body.size = BodySize;
            body.isTrigger = true;
            if (gameCamera) gameCamera!.target = root;
        }
    }
}
