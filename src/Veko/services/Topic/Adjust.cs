namespace Veko.Service.Topic;

/// <summary>The analytics events that any part reports.</summary>
public static class Adjust
{
    public static class Notice
    {
        public const string AdjustEvent = "Adjust.Notice.AdjustEvent";
    }
}
