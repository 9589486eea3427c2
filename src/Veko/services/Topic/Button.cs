namespace Veko.Service.Topic;

/// <summary>Bus topics of the shared buttons.</summary>
public static class Button
{
    public static class Notice
    {
        public const string ClickMomentaryInvalid = "Button.Notice.ClickMomentaryInvalid";
    }
}
