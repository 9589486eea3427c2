namespace Veko;

public static partial class Config
{
    /// <summary>
    /// Limits of one game-server answer. The largest the game gets, a login with every master table,
    /// is under 1 MiB of JSON; these leave a wide margin and stop a runaway or hostile answer.
    /// </summary>
    public static class Answer
    {
        /// <summary>Body bytes read off the wire: 16 MiB.</summary>
        public const int kMaxBodyBytes = 16 * 1024 * 1024;

        /// <summary>Bytes of JSON text the body may unpack to: 64 MiB.</summary>
        public const int kMaxUnpackedBytes = 64 * 1024 * 1024;
    }
}
