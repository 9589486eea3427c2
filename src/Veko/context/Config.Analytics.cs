namespace Veko;

public static partial class Config
{
    /// <summary>The analytics service's app token: a public identifier of the app, overridable by VEKO_ANALYTICS_APP_TOKEN.</summary>
    public static class Analytics
    {
        public const string DefaultAppToken = "qzkvnbtxaley";
        public const string AppTokenVariable = "VEKO_ANALYTICS_APP_TOKEN";

        public static string AppToken
        {
            get
            {
                string? configured = Environment.GetEnvironmentVariable(AppTokenVariable);
                return string.IsNullOrWhiteSpace(configured) ? DefaultAppToken : configured.Trim();
            }
        }
    }
}
