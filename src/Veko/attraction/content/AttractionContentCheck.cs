/*
 * Gathers the faults of a piece of attraction content as readable messages instead of stopping at
 * the first, so one pass shows an editor all that the checks find. Faults runs the checks in turn
 * on one shared list: zones, templates, spawner links, playfield roles, gimmicks, then plain
 * numbers. The name index it builds while walking the templates is what the spawner, playfield and
 * gimmick checks look names up in, so it must be complete before they run. An empty list means no
 * check objected.
 */
namespace Veko.Attraction;

/// <summary>
/// The limits content must keep for the generator to work: every zone has a block of positive
/// weight and every block at least one whole row (else the first rows are never laid), templates
/// named once and of the right kind, distinct ground templates, one id per gimmick, sprite counts.
/// </summary>
internal static class AttractionContentCheck
{
    public static List<string> Faults(AttractionContent c)
    {
        var faults = new List<string>();
        CheckZones(c.stage, faults);
        // The first template under a name keeps it; a second is reported and left out, so later
        // lookups resolve to the first. Nameless templates are not indexed.
        var byName = new Dictionary<string, TemplateData>();
        foreach (TemplateData t in c.templates)
        {
            if (string.IsNullOrEmpty(t.name)) faults.Add("a template has no name");
            else if (!byName.TryAdd(t.name, t)) faults.Add($"template '{t.name}' is named twice");
            CheckTemplate(t, faults);
        }
        // This needs a second pass because a spawner may stand before its walker in the list. The
        // link must lead to a plain Walker: a VerticalWalker or FixWalker under that name is still
        // a fault.
        foreach (TemplateData t in c.templates)
            if (t.kind == TemplateKind.WalkerSpawner && (t.walker is null || !byName.TryGetValue(t.walker, out var w) || w.kind != TemplateKind.Walker))
                faults.Add($"spawner '{t.name}' names no walker template ('{t.walker}')");
        CheckPlayfield(c, byName, faults);
        CheckGimmicks(c, byName, faults);
        TileSetting tile = c.tile;
        // Zero passes these four tests; only values below it are faults.
        if (tile.fieldEdgeBand < 0) faults.Add("tile fieldEdgeBand is negative");
        if (tile.preConstructLane < 0) faults.Add("tile preConstructLane is negative");
        if (tile.gimmickObjectPoolSize < 0) faults.Add("tile gimmickObjectPoolSize is negative");
        if (c.stage.prevLaneBlockQueue < 0) faults.Add("stage prevLaneBlockQueue is negative");
        if (c.combo.levels.Count == 0) faults.Add("combo has no levels");
        return faults;
    }

    private static void CheckZones(StageSetting stage, List<string> faults)
    {
        foreach (var (name, zone) in stage.Zones())
        {
            if (zone is null) { faults.Add($"{name} is missing"); continue; }
            // Any is false on an empty list, so a zone without blocks is caught here too. Single
            // blocks of weight 0 are allowed as long as another block is positive.
            if (!zone.laneBlocks.Any(b => b.weight > 0)) faults.Add($"{name} has no lane block with a positive weight");
            for (int i = 0; i < zone.laneBlocks.Count; i++)
            {
                LaneBlock b = zone.laneBlocks[i];
                if (b.weight < 0) faults.Add($"{name} block {i} has a negative weight ({b.weight})");
                if (b.lanes.Length < TileSetting.LaneWidth)
                    faults.Add($"{name} block {i} is shorter than one row ({b.lanes.Length} cells; a row has {TileSetting.LaneWidth})");
            }
        }
    }

    private static void CheckTemplate(TemplateData t, List<string> faults)
    {
        int n = t.sprites.Length;
        // Yields the unmet requirement as text, or null when the count fits: an Item with four
        // sprites gives "one to three sprites", a Material with two gives "at least three
        // sprites". Coin, Plain and WalkerSpawner reach the default arm and have no sprite limit.
        string? need = t.kind switch
        {
            TemplateKind.Item when n is < 1 or > 3 => "one to three sprites",
            TemplateKind.Material when n < 3 => "at least three sprites",
            TemplateKind.Ground or TemplateKind.StartLine when n < 1 => "at least one sprite",
            TemplateKind.Walker or TemplateKind.VerticalWalker or TemplateKind.FixWalker when n < 1 => "at least one sprite",
            _ => null,
        };
        if (need is not null) faults.Add($"template '{t.name}' ({t.kind}) needs {need}, has {n}");
        if (t.kind == TemplateKind.WalkerSpawner && t.spawner is null) faults.Add($"spawner '{t.name}' has no spawner setting");
        if (t.kind == TemplateKind.VerticalWalker && t.vertical is null) faults.Add($"vertical walker '{t.name}' has no setting");
        // A template may leave its layer out or say "Default"; any other name must be in the list
        // below, matched exactly.
        if (t.layer is not null && t.layer != "Default" && !AttractionPhysicsNames.Contains(t.layer))
            faults.Add($"template '{t.name}' names unknown layer '{t.layer}'");
    }

    private static readonly string[] AttractionPhysicsNames =
        [AttractionPhysics.Wall, AttractionPhysics.NoEntry, AttractionPhysics.Grid, AttractionPhysics.Player, AttractionPhysics.Invincible, AttractionPhysics.Item];

    private static void CheckPlayfield(AttractionContent c, Dictionary<string, TemplateData> byName, List<string> faults)
    {
        PlayfieldData p = c.playfield;
        // Reports a role once at most: either the name is unknown, or it is known but of the wrong
        // kind.
        void Need(string role, string name, TemplateKind kind)
        {
            if (!byName.TryGetValue(name, out var t)) faults.Add($"playfield {role} names no template ('{name}')");
            else if (t.kind != kind) faults.Add($"playfield {role} '{name}' is a {t.kind}, not a {kind}");
        }
        Need("safeGround", p.safeGround, TemplateKind.Ground);
        Need("dangerGroundSingle", p.dangerGroundSingle, TemplateKind.Ground);
        // A wrong count does not end the check; the names that are there are still looked up.
        if (p.dangerGroundMulti.Length != 3) faults.Add($"playfield dangerGroundMulti needs three templates, has {p.dangerGroundMulti.Length}");
        foreach (string m in p.dangerGroundMulti) Need("dangerGroundMulti", m, TemplateKind.Ground);
        Need("gridMarker", p.gridMarker, TemplateKind.Plain);
        Need("startLine", p.startLine, TemplateKind.StartLine);
        if (p.edgeDecorations.Length == 0) faults.Add("playfield has no edge decoration");
        foreach (string d in p.edgeDecorations) Need("edgeDecorations", d, TemplateKind.Plain);
        // With three multi templates this makes six names, so five distinct ones mean a clash.
        // Start line and edge decorations are left out and may repeat.
        string[] grounds = [p.safeGround, p.dangerGroundSingle, .. p.dangerGroundMulti, p.gridMarker];
        if (grounds.Distinct().Count() != grounds.Length) faults.Add("playfield ground and grid-marker templates must all differ");
    }

    private static void CheckGimmicks(AttractionContent c, Dictionary<string, TemplateData> byName, List<string> faults)
    {
        PlayfieldData p = c.playfield;
        // A set drops repeated names quietly, which does no harm here because CheckPlayfield has
        // already reported them.
        var reserved = new HashSet<string>([p.safeGround, p.dangerGroundSingle, .. p.dangerGroundMulti, p.gridMarker]);
        var ids = new HashSet<int>();
        var used = new HashSet<string>();
        foreach (GimmickEntry g in c.gimmicks)
        {
            if (!ids.Add(g.id)) faults.Add($"gimmick id {g.id} stands twice");
            // A template counts as used only when it exists, so an unknown name given twice is
            // reported as unknown both times, not as shared. The reserved test stands apart, so
            // one entry can gather several faults.
            if (!byName.ContainsKey(g.template)) faults.Add($"gimmick id {g.id} names no template ('{g.template}')");
            else if (!used.Add(g.template)) faults.Add($"template '{g.template}' stands under more than one gimmick id");
            if (reserved.Contains(g.template)) faults.Add($"gimmick id {g.id} uses the playfield's own template '{g.template}'");
        }
    }
}
