namespace Engine.UI;

/// <summary>
/// The Japanese line-breaking rules: characters that may not begin a line (closing brackets and
/// punctuation, small kana, the long-vowel mark, iteration marks) and those that may not end one
/// (opening brackets).
/// </summary>
public static class LineBreakRules
{
    private const string NoStart =
        "、。，．・：；？！‼⁇⁈⁉ー～〜…‥゛゜ゝゞヽヾ々〻" +
        "）］｝〕〉》」』】〙〗〟’”｠»" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        "ｧｨｩｪｫｯｬｭｮｰ｡､｣" +
        ")]},.!?:;%";

    private const string NoEnd = "（［｛〔〈《「『【〘〖〝‘“｟«｢([{";

    public static bool CannotStartLine(int codepoint) => codepoint <= 0xFFFF && NoStart.Contains((char)codepoint);

    public static bool CannotEndLine(int codepoint) => codepoint <= 0xFFFF && NoEnd.Contains((char)codepoint);
}
