namespace Veko.Main;

/// <summary>What the guide robots hear of a bun: its colour and how much of its effect is left.</summary>
public sealed class TavomanEvent
{
    public const string Topic = "Main.Request.TavomanEvent";

    public enum Type
    {
        Update = 0,
        End = 1,
    }

    public enum TavomanType
    {
        Blue = 0,
        Red = 1,
    }

    public Type type;
    public TavomanType tavomanType;
    /// <summary>Remaining effect time in percent, 0 to 100.</summary>
    public float percentage;

    public override string ToString() =>
        string.Join(", ", type, tavomanType, percentage.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "%";
}
