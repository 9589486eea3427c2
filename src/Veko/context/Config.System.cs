using global::System.Globalization;

namespace Veko;

public static partial class Config
{
    /// <summary>
    /// Frame rate and the body-cipher key material. The key table and level are configuration shared
    /// with the game server: compiled-in defaults, overridden by the environment variables
    /// VEKO_TRANS_MATRIX_TABLE (32 hexadecimal digits) and VEKO_TRANS_MATRIX_LEVEL (0..15) or by
    /// <see cref="ConfigureTransMatrix"/>. Their values are never written to any log or message.
    /// </summary>
    public static class System
    {
        public const int kHighFrameRate = 30;
        public const int kTransMatrixSize = 16;
        public const string TableVariable = "VEKO_TRANS_MATRIX_TABLE";
        public const string LevelVariable = "VEKO_TRANS_MATRIX_LEVEL";

        // Sixteen distinct bytes whose order walk visits every position from any start.
        private static readonly byte[] DefaultTable =
            [0x4A, 0x92, 0x25, 0x7E, 0x32, 0xA4, 0x7C, 0xF4, 0xE9, 0x26, 0xA3, 0x4B, 0x77, 0x56, 0xCA, 0x82];

        private const int DefaultLevel = 5;

        private static byte[]? table;
        private static int? level;

        /// <summary>The 16-byte source table of the body key (a copy).</summary>
        public static byte[] transMatrixTable => (byte[])(table ??= TableFromEnvironment()).Clone();

        /// <summary>The start position, 0..15, of the walk that draws the body key.</summary>
        public static int kTransMatrixLevel => level ??= LevelFromEnvironment();

        /// <summary>Replaces the key material (for a settings file the program reads); null restores the environment or default.</summary>
        public static void ConfigureTransMatrix(byte[]? newTable, int? newLevel)
        {
            if (newTable is not null && newTable.Length != kTransMatrixSize)
                throw new ArgumentException($"the key table must hold {kTransMatrixSize} bytes", nameof(newTable));
            if (newLevel is < 0 or >= kTransMatrixSize)
                throw new ArgumentOutOfRangeException(nameof(newLevel), "the key level is a position 0..15");
            table = newTable is null ? null : (byte[])newTable.Clone();
            level = newLevel;
        }

        private static byte[] TableFromEnvironment()
        {
            string? text = Environment.GetEnvironmentVariable(TableVariable);
            if (string.IsNullOrWhiteSpace(text))
                return DefaultTable;
            try
            {
                byte[] bytes = Convert.FromHexString(text.Trim());
                if (bytes.Length == kTransMatrixSize)
                    return bytes;
            }
            catch (FormatException)
            {
            }
            throw new InvalidOperationException($"{TableVariable} must be {kTransMatrixSize * 2} hexadecimal digits");
        }

        private static int LevelFromEnvironment()
        {
            string? text = Environment.GetEnvironmentVariable(LevelVariable);
            if (string.IsNullOrWhiteSpace(text))
                return DefaultLevel;
            if (int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value < kTransMatrixSize)
                return value;
            throw new InvalidOperationException($"{LevelVariable} must be a whole number 0..{kTransMatrixSize - 1}");
        }
    }
}
