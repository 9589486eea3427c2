using Engine;

namespace Veko.Attraction;

/// <summary>
/// Makes the scene's setting records reachable from everywhere. The holder is stored when the
/// component is created, before the rest of the scene reads it, and stays until another one is stored.
/// </summary>
public sealed class Settings : Behaviour
{
    private static SettingHolder? stored;
    private static GameEffector? effector;

    public SettingHolder? holder;

    public static GameSetting game => Holder.game;
    public static TileSetting tile => Holder.tile;
    public static PlayerSetting player => Holder.player;
    public static StageSetting stage => Holder.stage;
    public static ComboSetting combo => Holder.combo;

    /// <summary>The run-bonus record; a default one is made on first read.</summary>
    public static GameEffector effect
    {
        get => effector ??= new GameEffector();
        set => effector = value;
    }

    private static SettingHolder Holder =>
        stored ?? throw new InvalidOperationException("attraction settings read before the scene stored them");

    /// <summary>Stores a holder directly (the scene component does this at creation).</summary>
    public static void Store(SettingHolder value) => stored = value ?? throw new ArgumentNullException(nameof(value));

    protected override void Awake()
    {
        AttractionPhysics.Configure();
        if (holder is not null) Store(holder);
    }
}
