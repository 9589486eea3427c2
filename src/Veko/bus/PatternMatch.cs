using Sevik.Text;

namespace Tellun.Util;

/// <summary>The topic matcher with the subscribed pattern first.</summary>
public static class PatternMatch
{
    public static bool IsMatch(string mask, string full) => MiniRegex.IsMatch(full, mask);
}
