namespace Sevik.Text;

/// <summary>
/// Wildcard matcher for bus topics: '?' takes one character, '*' a run, and a class such as
/// '[0-9]' or '[0-9A-Z]' restricts the token right after it. One forward pass, no backtracking,
/// no allocation: a star commits at the last character of the first run that matches the
/// character after it and is never reconsidered.
/// </summary>
public static class MiniRegex
{
    public const char any = '?';
    public const char wild = '*';
    public const char bracketStart = '[';
    public const char bracketEnd = ']';
    public const char hyphen = '-';

    public const int numeric09 = 1;
    public const int numeric19 = 2;
    public const int upper = 4;
    public const int lower = 8;

    /// <summary>Whether <paramref name="pattern"/> matches only the input equal to it (it holds no '?', '*' or '[').</summary>
    internal static bool MatchesOnlyItself(string pattern) => pattern.AsSpan().IndexOfAny(any, wild, bracketStart) < 0;

    /// <summary>Whether <paramref name="input"/> (a published topic) matches <paramref name="pattern"/> (a subscribed string).</summary>
    public static bool IsMatch(string input, string pattern)
    {
        // Exact subscriptions are settled here, before any walking.
        if (string.Equals(input, pattern, StringComparison.Ordinal))
        {
            return true;
        }
        if (pattern.Length == 0)
        {
            return false;
        }
        if (input.Length == 0)
        {
            return IsTailAllWild(pattern, 0);
        }

        int i = 0;
        int p = 0;
        int filter = 0;
        int last = input.Length - 1;
        while (true)
        {
            if (p >= pattern.Length)
            {
                return false;
            }

            if (OpensClass(pattern, p))
            {
                p = ReadClass(pattern, p, out filter);
            }

            char c = pattern[p];
            char x = input[i];

            // A literal equality is tried before the wildcard meaning, so '*' also matches itself.
            if (c == x || c == any)
            {
                if (filter != 0 && !Filter(x, filter))
                {
                    return false;
                }
                i++;
                if (i > last)
                {
                    return IsTailAllWild(pattern, p + 1);
                }
                p++;
                filter = 0;
                continue;
            }

            if (c != wild)
            {
                return false;
            }

            if (IsTailAllWild(pattern, p))
            {
                if (filter == 0)
                {
                    return true;
                }
                for (int k = i; k <= last; k++)
                {
                    if (!Filter(input[k], filter))
                    {
                        return false;
                    }
                }
                return true;
            }

            // The character after the star is compared as one literal or '?', never as a class or star.
            char q = pattern[p + 1];
            int j = i;
            while (true)
            {
                char y = input[j];
                if (y == q || q == any)
                {
                    if (j == last)
                    {
                        return IsTailAllWild(pattern, p + 2);
                    }
                    char next = input[j + 1];
                    if (next == q || q == any)
                    {
                        // The star takes input[j]; the scan goes on through the run.
                        if (filter != 0 && !Filter(y, filter))
                        {
                            return false;
                        }
                        j++;
                        continue;
                    }
                    // Commit: the star has taken input[i .. j-1]; q takes input[j].
                    i = j;
                    p++;
                    filter = 0;
                    break;
                }

                if (j == last)
                {
                    return false;
                }
                if (filter != 0 && !Filter(y, filter))
                {
                    return false;
                }
                j++;
            }
        }
    }

    /// <summary>True when every character of <paramref name="format"/> from <paramref name="startIndex"/> on is '*' (also at or past the end).</summary>
    public static bool IsTailAllWild(string format, int startIndex)
    {
        for (int k = startIndex; k < format.Length; k++)
        {
            if (format[k] != wild)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether <paramref name="input"/> lies in any range selected by the class bits <paramref name="filter"/>.</summary>
    public static bool Filter(char input, int filter)
    {
        if ((filter & numeric09) != 0 && input >= '0' && input <= '9')
        {
            return true;
        }
        if ((filter & numeric19) != 0 && input >= '1' && input <= '9')
        {
            return true;
        }
        if ((filter & upper) != 0 && input >= 'A' && input <= 'Z')
        {
            return true;
        }
        return (filter & lower) != 0 && input >= 'a' && input <= 'z';
    }

    // '[' opens a class only with a '-' two places on and some character four places on.
    private static bool OpensClass(string pattern, int p) =>
        pattern[p] == bracketStart && p + 4 < pattern.Length && pattern[p + 2] == hyphen;

    // Reads the class at p and returns the position of the token it restricts.
    private static int ReadClass(string pattern, int p, out int bits)
    {
        bits = 0;
        while (true)
        {
            if (p + 5 >= pattern.Length)
            {
                // A class must be followed by the token it restricts.
                throw new IndexOutOfRangeException();
            }
            bits |= RangeBit(pattern[p + 1], pattern[p + 3]);
            if (pattern[p + 4] == bracketEnd)
            {
                return p + 5;
            }
            if (pattern[p + 5] == hyphen && p + 7 < pattern.Length)
            {
                p += 3;
                continue;
            }
            throw new NotImplementedException();
        }
    }

    private static int RangeBit(char from, char to) => (from, to) switch
    {
        ('0', '9') => numeric09,
        ('1', '9') => numeric19,
        ('A', 'Z') => upper,
        ('a', 'z') => lower,
        _ => throw new NotImplementedException(),
    };
}
