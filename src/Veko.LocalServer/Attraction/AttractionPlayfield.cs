using System.Text.Json;

namespace Veko.LocalServer.Attraction;

/// <summary>
/// What the attraction's playfield can hold: from the lane blocks the client lays its rows from (the same
/// content file), the most coins and materials any run's rows hold up to the row it reached. The client
/// draws its blocks at random per zone, so this takes the richest block of the zone at every block start.
/// </summary>
public sealed class AttractionPlayfield
{
    /// <summary>The content file the game ships, embedded here as it is in the game.</summary>
    public const string ShippedResource = "attraction/AttractionSettings.txt";

    /// <summary>Cells in one row of a lane block.</summary>
    public const int LaneWidth = 10;

    private readonly Block[][] zones;
    private readonly long zone2Distance, zone3Distance;

    private AttractionPlayfield(long startLineY, long zone2Distance, long zone3Distance, Block[][] zones)
    {
        StartLineY = startLineY;
        this.zone2Distance = zone2Distance;
        this.zone3Distance = zone3Distance;
        this.zones = zones;
    }

    /// <summary>The row of the start line; a run's distance counts the best rows beyond it.</summary>
    public long StartLineY { get; }

    private static readonly Lazy<AttractionPlayfield> shipped = new(() =>
    {
        using var stream = typeof(AttractionPlayfield).Assembly.GetManifestResourceStream(ShippedResource)
            ?? throw new InvalidOperationException($"the attraction content {ShippedResource} is not embedded");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    });

    public static AttractionPlayfield Shipped => shipped.Value;

    /// <summary>Reads the parts of the attraction content that place pickups: tile start line, stage zones, gimmicks, templates.</summary>
    public static AttractionPlayfield Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var kinds = root.GetProperty("templates").EnumerateArray()
            .ToDictionary(t => t.GetProperty("name").GetString()!, t => t.GetProperty("kind").GetString()!);
        var kindOfId = root.GetProperty("gimmicks").EnumerateArray()
            .ToDictionary(g => g.GetProperty("id").GetInt32(), g => kinds.GetValueOrDefault(g.GetProperty("template").GetString()!, ""));
        var stage = root.GetProperty("stage");
        var zones = new[] { "zone0", "zone1", "zone2", "zone3" }
            .Select(z => stage.GetProperty(z).GetProperty("laneBlocks").EnumerateArray()
                // A block of no weight is never drawn; one of no whole row lays nothing.
                .Where(b => b.GetProperty("weight").GetInt32() > 0)
                .Select(b => Block.Of(b.GetProperty("lanes").EnumerateArray().Select(c => c.GetInt32()).ToArray(), kindOfId))
                .Where(b => b.Rows > 0).ToArray())
            .ToArray();
        return new AttractionPlayfield(root.GetProperty("tile").GetProperty("startLineY").GetInt64(),
            stage.GetProperty("zone2Distance").GetInt64(), stage.GetProperty("zone3Distance").GetInt64(), zones);
    }

    /// <summary>
    /// The most coins and the most materials the rows a run of <paramref name="distance"/> reached can hold
    /// (rows 0 to the start line plus the distance); a run that never passed the start line reached none.
    /// </summary>
    public (long Coins, long Materials) MostWithin(long distance)
    {
        if (distance <= 0) return (0, 0);
        long last = StartLineY + distance;
        return (Most(last, b => b.Coins), Most(last, b => b.Materials));
    }

    // best[c]: the most a block laid from row c and the blocks after it hold in rows c..last.
    private long Most(long last, Func<Block, int[]> perRow)
    {
        var best = new long[last + 2];
        for (long c = last; c >= 0; c--)
        {
            long most = 0;
            foreach (var block in Zone(c))
            {
                var rows = perRow(block);
                long held = 0;
                for (long j = 0; j < rows.Length && c + j <= last; j++) held += rows[j];
                long next = c + rows.Length;
                most = Math.Max(most, held + (next <= last ? best[next] : 0));
            }
            best[c] = most;
        }
        return best[0];
    }

    // As the client picks the zone of the block laid from row c.
    private Block[] Zone(long c) => c == 0 ? zones[0] : c < zone2Distance ? zones[1] : c < zone3Distance ? zones[2] : zones[3];

    private sealed record Block(int Rows, int[] Coins, int[] Materials)
    {
        public static Block Of(int[] lanes, IReadOnlyDictionary<int, string> kindOfId)
        {
            int rows = lanes.Length / LaneWidth;
            int[] Count(string kind) => Enumerable.Range(0, rows)
                .Select(r => lanes.Skip(r * LaneWidth).Take(LaneWidth).Count(id => kindOfId.GetValueOrDefault(id) == kind)).ToArray();
            return new Block(rows, Count("Coin"), Count("Material"));
        }
    }
}
