/*
 * Extends the playfield ahead of the avatar, block by block. Initialize must run first: it loads
 * the settings, makes the pools, lays the opening rows and only then listens for reach notices,
 * each of which can add one block. ChooseLaneBlock picks the zone, Draw takes a weighted random
 * block, and AddLane turns each row into ground, decorations and gimmicks. laneCounter is the next
 * row to lay and drives both the zone and the look-ahead.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Tellun;
using Veko.Service.API;

namespace Veko.Attraction;

/// <summary>
/// Lays the playfield row by row from weighted lane blocks of the run's zone: ground, edge
/// decorations and gimmicks, with the run's coin and material caps. At start it lays the rows behind
/// the start, the first rows and the start line; then one block whenever the avatar's best row comes
/// within the look-ahead of the last row built. Everything but the start line comes from pools.
/// </summary>
public sealed class TileSpreader : Behaviour
{
    public const string UnknownIdError = "レーン定義に存在しないIDが含まれています。id=";

    public Ground? safeGround;
    public Ground? dangerGroundSingle;
    public Ground?[] dangerGroundMulti = new Ground?[3];
    public GridBaseObject? gridMarker;
    public List<GridBaseObject> edgeDecorations = new();
    public StartLine? startLine;

    [NonSerialized] public TileSetting setting = new();
    [NonSerialized] public Dictionary<GridBaseObject, GridBaseObjectPool> objectPools = new();
    [NonSerialized] public int laneCounter;
    /// <summary>
    /// The latest blocks drawn, which Draw avoids. It is trimmed to prevLaneBlockQueue before a
    /// draw, so right after one it can hold one more.
    /// </summary>
    [NonSerialized] public Queue<LaneBlock> laneBlockHistory = new();
    [NonSerialized] public int appearCoin;
    [NonSerialized] public int appearMaterial;
    [NonSerialized] public Dictionary<int, GridBaseObject> gimmickTable = new();
    [NonSerialized] public bool started;

    private readonly Dictionary<GridBaseObject, bool> spawnerTemplates = new();
    private readonly List<LaneBlock> candidates = new();

    /// <summary>Lays the start of the playfield; the run flow starts it once per run and waits for its end.</summary>
    public IEnumerator Initialize()
    {
        setting = Settings.tile;
        gimmickTable = setting.mapping.table.GetTable();
        // The pools are made from setting and gimmickTable, so both must be loaded before this
        // call.
        CreateObjectPools();
        laneBlockHistory = new Queue<LaneBlock>();
        while (Camera.main is null) yield return null;
        SetGridVisibility(setting.gridVisibility);

        int width = setting.fieldWidth;
        // Starts at a negative row and ends at -1: with pastWallBand 2 and suicideGridDistance 6
        // it lays rows -4 to -1, as edge ground over the full width. If the difference is zero or
        // more, nothing is laid here.
        for (int y = setting.pastWallBand - setting.suicideGridDistance; y < 0; y++)
            for (int x = 0; x < width; x++)
            {
                objectPools[safeGround!].Rent<Ground>().Initialize(x, y, true);
                if (setting.gridVisibility) objectPools[gridMarker!].Rent().SetGridPos(x, y);
            }

        int laid = 0;
        // Blocks are laid whole, so the last may overshoot: a goal of 25 rows with blocks of 10
        // gives 30.
        while (laid < setting.playerInitY + setting.preConstructLane)
        {
            int rows = ChooseLaneBlock();
            if (rows <= 0) throw new InvalidOperationException("a lane block laid no rows; the settings were not validated");
            laid += rows;
        }

        for (int x = 0; x < width; x++)
        {
            StartLine cell = Instantiate(startLine!, transform);
            cell.Initialize(x, setting.startLineY);
        }

        // One notice lays at most one block. With preConstructLane 20 and laneCounter 30, a best
        // row of 9 does nothing and 10 lays the next block.
        this.Subscribe<int>(AttractionTopic.MaxReachUpdated, best =>
        {
            if (best + setting.preConstructLane >= laneCounter) ChooseLaneBlock();
        });
        // Until this notice PlaceGimmick leaves out vertical walkers, so the rows laid above have
        // none.
        this.Subscribe(AttractionTopic.OverStartLine, () => started = true);
    }

    /// <summary>Shows or hides the grid markers in the main camera.</summary>
    public void SetGridVisibility(bool visibility)
    {
        Camera? camera = Camera.main;
        if (camera is null) return;
        int bit = 1 << Layers.Grid;
        camera.cullingMask = visibility ? camera.cullingMask | bit : camera.cullingMask & ~bit;
    }

    /// <summary>The zone the block of the row <paramref name="counter"/> comes from.</summary>
    public static ZoneData ZoneFor(StageSetting stage, int counter) =>
        counter == 0 ? stage.zone0
        : counter < stage.zone2Distance ? stage.zone1
        : counter < stage.zone3Distance ? stage.zone2
        : stage.zone3;

    /// <summary>Picks a block of the current zone and lays its rows; returns how many.</summary>
    public int ChooseLaneBlock()
    {
        StageSetting stage = Settings.stage;
        // The zone is judged by the block's first row, so a block that starts just before
        // zone2Distance keeps zone1 for all its rows.
        ZoneData zone = ZoneFor(stage, laneCounter);
        while (laneBlockHistory.Count > Math.Max(0, stage.prevLaneBlockQueue)) laneBlockHistory.Dequeue();

        LaneBlock block = Draw(zone);
        laneBlockHistory.Enqueue(block);
        // One seed per block, so the items in all its rows get the same pattern value.
        int seed = (int)(AttractionRandom.Value * 10_000_000);
        int[][] rows = block.GetLaneArray(TileSetting.LaneWidth);
        bool[] danger = new bool[rows.Length];
        // All flags are set before any row is laid, because DangerGround also looks at the row
        // after.
        for (int d = 0; d < rows.Length; d++) danger[d] = IsDangerRow(rows[d]);
        for (int d = 0; d < rows.Length; d++)
        {
            AddLane(laneCounter, rows[d], seed, DangerGround(danger, d));
            laneCounter++;
        }
        return rows.Length;
    }

    private LaneBlock Draw(ZoneData zone)
    {
        candidates.Clear();
        int total = 0;
        foreach (LaneBlock b in zone.laneBlocks)
        {
            if (laneBlockHistory.Contains(b) || candidates.Contains(b)) continue;
            candidates.Add(b);
            total += Math.Max(0, b.weight);
        }
        // Nothing with weight is left once recent blocks are out, as in a zone with a single
        // block, so the candidates are gathered again with the history ignored.
        if (total <= 0)
        {
            candidates.Clear();
            total = 0;
            foreach (LaneBlock b in zone.laneBlocks)
            {
                if (candidates.Contains(b)) continue;
                candidates.Add(b);
                total += Math.Max(0, b.weight);
            }
        }
        // With weights 3, 0 and 5 the total is 8: r from 0 to 2 picks the first block and 3 to 7
        // the third. A zero or negative weight never lifts the sum past r, so its block is never
        // picked.
        int r = AttractionRandom.Range(0, total);
        int sum = 0;
        foreach (LaneBlock b in candidates)
        {
            sum += Math.Max(0, b.weight);
            if (sum > r) return b;
        }
        throw new InvalidOperationException("a zone without a lane block of positive weight; the settings were not validated");
    }

    /// <summary>The ground of row <paramref name="d"/> of a block: none for a safe row, else by its danger neighbours in the block.</summary>
    public Ground? DangerGround(bool[] danger, int d)
    {
        // Null tells AddLane to use safe ground and allow decorations. For flags false, true,
        // true, true, false the three danger rows get dangerGroundMulti 0, 1 and 2. Rows of
        // adjoining blocks are not seen, so a danger band ends at the block's border.
        if (!danger[d]) return null;
        bool before = d > 0 && danger[d - 1];
        bool after = d < danger.Length - 1 && danger[d + 1];
        return (before, after) switch
        {
            (true, true) => dangerGroundMulti[1],
            (false, true) => dangerGroundMulti[0],
            (true, false) => dangerGroundMulti[2],
            _ => dangerGroundSingle,
        };
    }

    private bool IsDangerRow(int[] row)
    {
        foreach (int id in row)
            if (gimmickTable.TryGetValue(id, out GridBaseObject? t) && IsSpawner(t)) return true;
        return false;
    }

    /// <summary>
    /// Remembers the answer per template, since the component lookup would otherwise be repeated
    /// for cell after cell.
    /// </summary>
    private bool IsSpawner(GridBaseObject template)
    {
        if (!spawnerTemplates.TryGetValue(template, out bool spawner))
            spawnerTemplates[template] = spawner = template.gameObject.HasComponent<WalkerSpawner>();
        return spawner;
    }

    /// <summary>Lays row <paramref name="y"/>: markers, ground, edge decorations and the row's gimmicks.</summary>
    public void AddLane(int y, int[] lane, int sameItemSeed, Ground? ground)
    {
        int width = setting.fieldWidth, band = setting.fieldEdgeBand;
        GridBaseObjectPool groundPool = objectPools[ground ?? safeGround!];
        for (int x = 0; x < width; x++)
        {
            if (setting.gridVisibility) objectPools[gridMarker!].Rent().SetGridPos(x, y);
            bool edge = x < band || x >= band + TileSetting.LaneWidth;
            if (edge && ground is null) PlaceDecoration(x, y, band);
            groundPool.Rent<Ground>().Initialize(x, y, edge);
        }
        for (int i = 0; i < TileSetting.LaneWidth && i < lane.Length; i++) PlaceGimmick(lane[i], band + i, y, sameItemSeed);
    }

    private void PlaceDecoration(int x, int y, int band)
    {
        // Staggers the decorations in alternate rows: with a band of 4, odd rows use columns 2 and
        // 14, even rows 3 and 15.
        bool odd = (y & 1) == 1;
        bool place = odd ? x == band - 2 || x == band + 10 : x == band - 1 || x == band + 11;
        if (AttractionRandom.Range(0, 100) <= 2) place = !place;
        if (!place || edgeDecorations.Count == 0) return;
        GridBaseObject template = edgeDecorations[AttractionRandom.Range(0, edgeDecorations.Count)];
        objectPools[template].Rent().SetGridPos(x, y);
    }

    private void PlaceGimmick(int id, int x, int y, int sameItemSeed)
    {
        if (!gimmickTable.TryGetValue(id, out GridBaseObject? template))
        {
            // An id of 0 without a template is an empty cell, not an error.
            if (id != 0) Log.Error(UnknownIdError + id);
            return;
        }
        if (!started && template.gameObject.HasComponent<VerticalWalker>()) return;
        GridBaseObject placed = objectPools[template].Rent();
        placed.SetGridPos(x, y);
        switch (placed)
        {
            case Item item:
                item.SetPattern(sameItemSeed);
                break;
            case Coin:
                // Without a ServerConfig the cap is 0 and the coin goes straight back to its pool.
                // The count is of coins laid, not of coins collected.
                if (appearCoin < (DataCache.ServerConfig?.attraction_max_coin ?? 0)) appearCoin++;
                else placed.ReturnToPool();
                break;
            case Material material:
                if (appearMaterial < (DataCache.ServerConfig?.attraction_max_material ?? 0))
                {
                    appearMaterial++;
                    material.Initialize();
                }
                else placed.ReturnToPool();
                break;
            case WalkerSpawner spawner:
                // A spawner moves to the outside of the field: from the first lane column to
                // column 0, from any other to the last column. Its walkers come from the pools
                // that CreateObjectPools made for their templates.
                int column = x == setting.fieldEdgeBand ? 0 : setting.fieldWidth - 1;
                spawner.SetGridPos(column, y);
                spawner.Initialize(t => objectPools[t], column == 0);
                break;
            case FixWalker fix:
                fix.Initialize();
                break;
            case VerticalWalker vertical:
                vertical.Initialize();
                break;
        }
    }

    /// <summary>Makes the pools, pre-filled as the field and the settings need.</summary>
    public void CreateObjectPools()
    {
        objectPools = new Dictionary<GridBaseObject, GridBaseObjectPool>();
        int edgeRow = setting.fieldEdgeBand * 4 + 10;
        int longest = Settings.stage.GetMaxLaneBlockLength(setting.fieldWidth);
        // Rows times tiles per row: a longest block of 10, suicideGridDistance 6, pastWallBand 2
        // and preConstructLane 20 make 34 rows, and a band of 4 makes edgeRow 26, so 884 tiles.
        AddPool(safeGround!, (longest + setting.suicideGridDistance - setting.pastWallBand + setting.preConstructLane) * edgeRow);
        AddPool(dangerGroundSingle!, edgeRow * 10);
        foreach (Ground? g in dangerGroundMulti) AddPool(g!, edgeRow * 10);
        if (setting.gridVisibility) AddPool(gridMarker!, edgeRow * 10);
        // AddPool throws on a repeated template, so two ids must not share one. Walkers and
        // decorations come after and are skipped if they already have a pool.
        foreach (GridBaseObject template in gimmickTable.Values) AddPool(template, setting.gimmickObjectPoolSize);
        foreach (GridBaseObject template in gimmickTable.Values)
            if (template.GetComponent<WalkerSpawner>()?.walkerTemplate is { } walker && !objectPools.ContainsKey(walker))
                AddPool(walker, setting.gimmickObjectPoolSize);
        foreach (GridBaseObject template in edgeDecorations)
            if (!objectPools.ContainsKey(template)) AddPool(template, setting.gimmickObjectPoolSize);
    }

    private void AddPool(GridBaseObject template, int size)
    {
        if (objectPools.ContainsKey(template)) throw new InvalidOperationException($"template '{template.name}' would get a second pool");
        objectPools.Add(template, new GridBaseObjectPool(template, Math.Max(0, size), transform));
    }
}
