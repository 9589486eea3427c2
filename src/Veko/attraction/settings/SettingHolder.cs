/*
 * Groups the scene's setting records so that Settings can store and replace them together.
 */
namespace Veko.Attraction;

/// <summary>The scene's setting records.</summary>
public sealed class SettingHolder
{
    public GameSetting game = new();
    public TileSetting tile = new();
    public PlayerSetting player = new();
    public StageSetting stage = new();
    public ComboSetting combo = new();
}
