/*
 * Keeps the orientation request strings in one place, so that publisher and subscriber use the
 * same spelling.
 */
namespace Veko.Service.Topic;

/// <summary>Requests served by the screen-orientation service.</summary>
public static class ScreenOrientation
{
    public static class Request
    {
        public const string SaveCurrent = "ScreenOrientation.Request.SaveCurrent";
        public const string ForceDefault = "ScreenOrientation.Request.ForceDefault";
    }
}
