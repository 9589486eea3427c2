namespace Veko;

public static partial class Config
{
    /// <summary>Limits of the downloaded-content cache.</summary>
    public static class Cache
    {
        /// <summary>Disk space: 256 MiB.</summary>
        public const long kMaxSize = 268435456;

        /// <summary>Seconds after its last use until a cached bundle expires: 150 days.</summary>
        public const int kExpirationSeconds = 12960000;
    }
}
