namespace Veko.Service.Topic;

/// <summary>Bus topics that switch the scene's UI input off and on.</summary>
public static class EventSystem
{
    public static class Notice
    {
        public const string EventSystemDisable = "EventSystem.Notice.EventSystemDisable";
        public const string EventSystemEnable = "EventSystem.Notice.EventSystemEnable";
    }
}
