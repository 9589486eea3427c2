/*
 * Lists the present kinds the menu offers, pairing each caption with the request field that
 * AddPresent fills with the typed amount.
 */
namespace Veko.UI;

public sealed partial class DebugMenuModal
{
    /// <summary>One row of the present-kind choice: its caption and the request field of the amount.</summary>
    public sealed record PresentType(string name, string param)
    {
        public int toy_id { get; init; }

        /// <summary>
        /// A marker that AddPresent compares against and never sends as a field.
        /// </summary>
        public const string AllMaterials = "take_all_material";

        /// <summary>
        /// Builds a new list per call; the empty last row makes AddPresent stop.
        /// </summary>
        public static List<PresentType> All() =>
        [
            new("アトラクションチケット", "take_attraction_ticket"),
            new("アトラクションコイン", "take_attraction_coin"),
            new("ハビトコイン", "take_coin"),
            new("ピカピカ(無償)", "take_pkpk_free"),
            new("ピカピカ(有償)", "take_pkpk_paid"),
            new("材料：木", "take_wood"),
            new("材料：布", "take_cloth"),
            new("材料：ゴム", "take_gum"),
            new("材料：石", "take_stone"),
            new("材料：鉄", "take_iron"),
            new("材料：５種", AllMaterials),
            new("", ""),
        ];
    }
}
