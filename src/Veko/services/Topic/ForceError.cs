namespace Veko.Service.Topic;

/// <summary>The fatal-error request the error net raises for every engine error or exception.</summary>
public static class ForceError
{
    public static class Request
    {
        public const string Unrecoverable = "ForceError.Request.Unrecoverable";
    }
}
