/*
 * Turns parsed attraction content into inactive template objects and a setting holder. Build
 * creates the templates, links spawners to their walkers, maps gimmick ids to templates and wraps
 * the result. Apply then resolves the names in the playfield data and hands those templates to a
 * TileSpreader. Templates are found by name throughout, so the names in the content must agree
 * with each other.
 */
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;

namespace Veko.Attraction;

/// <summary>Built content: the setting holder and the grid-object templates (inactive), ready for a playfield.</summary>
public sealed class AttractionAssets
{
    private AttractionAssets(SettingHolder holder, Dictionary<string, GridBaseObject> templates, PlayfieldData playfield)
    {
        Holder = holder;
        Templates = templates;
        Playfield = playfield;
    }

    public SettingHolder Holder { get; }
    public IReadOnlyDictionary<string, GridBaseObject> Templates { get; }
    private PlayfieldData Playfield { get; }

    /// <summary>
    /// Throws when the name is unknown or the template is of another class, so a wrong reference
    /// surfaces here and not later in the playfield.
    /// </summary>
    public T Template<T>(string name) where T : GridBaseObject => (T)Templates[name];

    /// <summary>Hands the generator its own templates.</summary>
    public void Apply(TileSpreader spreader)
    {
        spreader.safeGround = Template<Ground>(Playfield.safeGround);
        spreader.dangerGroundSingle = Template<Ground>(Playfield.dangerGroundSingle);
        spreader.dangerGroundMulti = Playfield.dangerGroundMulti.Select(n => (Ground?)Template<Ground>(n)).ToArray();
        spreader.gridMarker = Templates[Playfield.gridMarker];
        spreader.edgeDecorations = Playfield.edgeDecorations.Select(n => Templates[n]).ToList();
        spreader.startLine = Template<StartLine>(Playfield.startLine);
    }

    /// <summary>
    /// Expects content whose names and kinds already fit together, as AttractionContent.Parse
    /// checks; a dangling name makes a dictionary lookup throw.
    /// </summary>
    internal static AttractionAssets Build(AttractionContent content, Transform templateRoot)
    {
        // Comes before any template is built, because BuildTemplate looks layers up by the names
        // that this call assigns.
        AttractionPhysics.Configure();
        var root = new GameObject("(attraction templates)");
        root.transform.SetParent(templateRoot, false);
        // Switched off before templates are added beneath it, so they stay inactive in the
        // hierarchy and do not act as playing objects.
        root.SetActive(false);
        var templates = new Dictionary<string, GridBaseObject>();
        foreach (TemplateData data in content.templates) templates[data.name] = BuildTemplate(data, root.transform);
        // Needs its own pass: a spawner may be listed before its walker, so the links can be made
        // only once every template exists.
        foreach (TemplateData data in content.templates)
            if (data.kind == TemplateKind.WalkerSpawner)
                ((WalkerSpawner)templates[data.name]).walkerTemplate = (Walker)templates[data.walker!];

        TileSetting tile = content.tile;
        // Starts from an empty mapping, so the table holds only pairs that point at the templates
        // of this build.
        tile.mapping = new GimmickMapping();
        foreach (GimmickEntry g in content.gimmicks) tile.mapping.table.pairs.Add(new GimmickPair(g.id, templates[g.template]));
        var holder = new SettingHolder { game = content.game, tile = tile, player = content.player, stage = content.stage, combo = content.combo };
        return new AttractionAssets(holder, templates, content.playfield);
    }

    /// <summary>
    /// Assembles one template in order: object, layer and tag, visuals, collider, grid component,
    /// then the settings that component needs.
    /// </summary>
    private static GridBaseObject BuildTemplate(TemplateData data, Transform parent)
    {
        var go = new GameObject(data.name);
        go.transform.SetParent(parent, false);
        go.layer = Layers.FromName(data.layer);
        go.tag = data.tag ?? "Untagged";
        // Walking kinds get two child figures, one per direction, in place of a sprite on the
        // object itself. A spawner is not among them and takes the single-sprite branch.
        bool figures = data.kind is TemplateKind.Walker or TemplateKind.VerticalWalker or TemplateKind.FixWalker;
        GameObject? left = null, right = null;
        if (figures)
        {
            left = Figure(go, "Left", data.sprites[0], data.spriteSize);
            // With one sprite the index is Math.Min(1, 0) = 0, so both sides share it; with two or
            // more the right side uses the second. An empty list already fails at the left figure.
            right = Figure(go, "Right", data.sprites[Math.Min(1, data.sprites.Length - 1)], data.spriteSize);
        }
        else if (data.sprites.Length > 0)
        {
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.spriteName = data.sprites[0];
            sprite.size = data.spriteSize;
        }
        if (data.collider is { } c)
        {
            // A positive radius selects a circle and ignores the size; zero or less selects a box.
            Collider2D body = c.radius > 0 ? AddCircle(go, c.radius) : AddBox(go, c.size);
            body.isTrigger = c.trigger;
        }

        // Kinds without a class of their own become a plain GridBaseObject, which suits objects
        // that need only a sprite and sort type.
        GridBaseObject obj = data.kind switch
        {
            TemplateKind.Ground => go.AddComponent<Ground>(),
            TemplateKind.StartLine => go.AddComponent<StartLine>(),
            TemplateKind.Coin => go.AddComponent<Coin>(),
            TemplateKind.Item => go.AddComponent<Item>(),
            TemplateKind.Material => go.AddComponent<Material>(),
            TemplateKind.Walker => go.AddComponent<Walker>(),
            TemplateKind.VerticalWalker => go.AddComponent<VerticalWalker>(),
            TemplateKind.FixWalker => go.AddComponent<FixWalker>(),
            TemplateKind.WalkerSpawner => go.AddComponent<WalkerSpawner>(),
            _ => go.AddComponent<GridBaseObject>(),
        };
        obj.sortType = data.sortType;
        obj.sprites = data.sprites;
        // Copies the fields that only certain kinds carry; kinds without a case here keep the
        // component's defaults.
        switch (obj)
        {
            case Item item: item.sameInLane = data.sameInLane; break;
            case WalkerSpawner spawner: spawner.setting = data.spawner!; break;
            case VerticalWalker vertical: vertical.setting = data.vertical!; break;
            case FixWalker fix:
                (fix.minSpeed, fix.maxSpeed, fix.minInterval, fix.maxInterval, fix.ease) = (data.minSpeed, data.maxSpeed, data.minInterval, data.maxInterval, data.ease);
                break;
        }
        // Kept outside the switch because only one case runs there, while a walker may need both
        // its own settings and its figures.
        if (obj is GridWalker walker) (walker.leftFigure, walker.rightFigure) = (left, right);
        return obj;
    }

    private static GameObject Figure(GameObject owner, string name, string spriteName, Vector2 size)
    {
        var figure = new GameObject(name);
        figure.transform.SetParent(owner.transform, false);
        var sprite = figure.AddComponent<SpriteRenderer>();
        sprite.spriteName = spriteName;
        sprite.size = size;
        return figure;
    }

    private static BoxCollider2D AddBox(GameObject go, Vector2 size)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return box;
    }

    private static CircleCollider2D AddCircle(GameObject go, float radius)
    {
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        return circle;
    }
}
