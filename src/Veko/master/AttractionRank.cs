namespace Master;

/// <summary>Score thresholds of the attraction's rank codes. Table "attraction_ranks".</summary>
public class AttractionRank : Holder<AttractionRankEntity>
{
    public const string TableName = "attraction_ranks";

    /// <summary>Score of the first row with that code; 0 when there is none.</summary>
    public static long GetScoreByRank(string code) => Rows.FirstOrDefault(r => r.code == code)?.score ?? 0;

    /// <summary>
    /// The code of the highest threshold the score reaches. A score below every threshold gets the code
    /// of the lowest threshold (the first such row in stored order); an empty table the empty text.
    /// </summary>
    public static string GetCodeByScore(long score)
    {
        if (List is null)
            return "";
        var reached = Reached(score);
        if (reached is not null)
            return reached.code;
        AttractionRankEntity? lowest = null;
        foreach (var row in Rows)
            if (lowest is null || row.score < lowest.score)
                lowest = row;
        return lowest?.code ?? "";
    }

    /// <summary>Stored position of the rank the score earns; -1 when it reaches none; 0 before the first load.</summary>
    public static int GetIndexByScore(long score)
    {
        if (List is null)
            return 0;
        var reached = Reached(score);
        if (reached is null)
            return -1;
        for (int i = 0; i < Rows.Count; i++)
            if (ReferenceEquals(Rows[i], reached))
                return i;
        return -1;
    }

    // Thresholds by score descending (stable): the first one at or below the score.
    private static AttractionRankEntity? Reached(long score) =>
        Rows.OrderByDescending(r => r.score).FirstOrDefault(r => r.score <= score);

    public override AttractionRankEntity Converter(Dictionary<string, object?> record) => new()
        {
            code = RecordReader.Text(record, "code"),
            score = RecordReader.Long(record, "score"),
        };
}
