using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veko.Attraction;

/// <summary>
/// The attraction's content as authored: the setting records, the grid-object templates, the
/// generator's templates and the gimmick table. <see cref="Parse"/> refuses content that cannot
/// make a playable field, naming each fault.
/// </summary>
public sealed class AttractionContent
{
    /// <summary>The default content shipped with the game.</summary>
    public const string DefaultResource = "Data/attraction/AttractionSettings.txt";

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new Vector2JsonConverter(), new JsonStringEnumConverter() },
    };

    public GameSetting game = new();
    public TileSetting tile = new();
    public PlayerSetting player = new();
    public StageSetting stage = new();
    public ComboSetting combo = new();
    public List<TemplateData> templates = new();
    public PlayfieldData playfield = new();
    public List<GimmickEntry> gimmicks = new();

    /// <summary>Reads content from JSON and checks it; throws <see cref="AttractionSettingsException"/> when it is refused.</summary>
    public static AttractionContent Parse(string json)
    {
        AttractionContent? content;
        try { content = JsonSerializer.Deserialize<AttractionContent>(json, options); }
        catch (JsonException e) { throw new AttractionSettingsException("attraction settings refused: " + e.Message); }
        if (content is null) throw new AttractionSettingsException("attraction settings refused: empty document");
        List<string> faults = AttractionContentCheck.Faults(content);
        if (faults.Count > 0) throw new AttractionSettingsException("attraction settings refused: " + string.Join("; ", faults));
        return content;
    }

    public static AttractionContent LoadDefault()
    {
        using Stream stream = typeof(AttractionContent).Assembly.GetManifestResourceStream(DefaultResource)
            ?? throw new AttractionSettingsException($"attraction settings missing: {DefaultResource}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>Builds the templates (inactive, under <paramref name="templateRoot"/>) and the setting holder.</summary>
    public AttractionAssets Build(Engine.Transform templateRoot) => AttractionAssets.Build(this, templateRoot);
}
