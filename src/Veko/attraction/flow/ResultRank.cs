namespace Veko.Attraction;

/// <summary>Which rank picture a result shows and which voice comments on it.</summary>
public static class ResultRank
{
    /// <summary>The picture for rank row <paramref name="index"/>: the last one stands for no rank and rows beyond the pictures.</summary>
    public static int Picture(int index, int pictures) => index < 0 || index >= pictures ? pictures - 1 : index;

    /// <summary>A record's voice, else the voice of the four top ranks; null for any other rank.</summary>
    public static string[]? Voice(int index, bool newRecord) => newRecord ? Audio.Voice.AttractionNewRecord : index switch
    {
        0 => Audio.Voice.AttractionRankS,
        1 => Audio.Voice.AttractionRankA,
        2 => Audio.Voice.AttractionRankB,
        3 => Audio.Voice.AttractionRankC,
        _ => null,
    };
}
