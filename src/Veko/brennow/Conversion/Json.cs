/*
 * Converts between object graphs and JSON text through two separate recursive paths. Encode hands
 * the value to JsonFromObject, which appends to a builder kept per thread and comes back to itself
 * through the list and dictionary writers. Decode runs a Reader whose head index only moves
 * forward: a value's method starts with head on the first character of its token and leaves it
 * just past the last. Elements wait on a scratch stack until their container closes. The builder
 * is shared by both directions on a thread, so an Encode started inside another there would wipe
 * its text.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;

namespace Brennow.Conversion;

/// <summary>
/// The game's JSON writer and reader. The writer emits compact, pure-ASCII text; the reader is a
/// forgiving single pass over the string that yields dictionaries, lists, strings, longs (ulong or
/// double beyond that), bools and null.
/// </summary>
public static class Json
{
    /// <summary>Deepest nesting of lists and objects either direction accepts.</summary>
    public const int MaxDepth = 512;

    private const int BuilderCapacity = 4096;

    // Characters that end a number or keyword token.
    private static readonly SearchValues<char> Delimiter = SearchValues.Create(" \t\r\n,:]}");

    // Characters that end the plain run of a string: its closing quote, an escape, or a control
    // character the reader drops.
    private static readonly SearchValues<char> StringSpecial = SearchValues.Create(BuildStringSpecial());

    /// <summary>
    /// Boxed once and handed out by the reader, so that a literal or small number costs no
    /// allocation.
    /// </summary>
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;
    private static readonly object[] SmallLongs = BuildSmallLongs();

    // One builder per thread: the codec is used from the main thread, but tests and tools may run it elsewhere.
    [ThreadStatic] private static StringBuilder? builderCache;

    // Object keys repeat across the rows of an answer; short plain keys are shared instead of allocated again.
    private const int KeyCacheSize = 512;
    /// <summary>
    /// Longer keys get a string of their own, which keeps the text held by the cache small.
    /// </summary>
    private const int MaxCachedKeyLength = 32;
    [ThreadStatic] private static string?[]? keyCache;

    // Elements of the containers being read wait here, so that each list and dictionary is made at its final size.
    [ThreadStatic] private static object?[]? scratchCache;

    // Tests swap this to observe the reader's complaints.
    internal static Action<string> ErrorLog { get; set; } = Engine.Log.Error;

    /// <summary>
    /// Made on first use in each thread, because an initialiser on a ThreadStatic field runs for
    /// one thread only.
    /// </summary>
    private static StringBuilder Builder => builderCache ??= new StringBuilder(BuilderCapacity);

    /// <summary>
    /// Depth starts at 0 for the value itself, so the outermost list or object counts as level 1.
    /// </summary>
    public static string Encode(object? o)
    {
        var builder = Builder;
        builder.Clear();
        try
        {
            JsonFromObject(builder, o, 0);
            return builder.ToString();
        }
        finally
        {
            // Runs after an error too, when the builder still holds half-written text.
            builder.Clear();
        }
    }

    /// <summary>
    /// The cast selects the object overload; without it this method would call itself without end.
    /// </summary>
    public static string Encode(IDictionary d) => Encode((object)d);

    public static string Encode(IList l) => Encode((object)l);

    /// <summary>The value of the JSON text; null for null, empty or blank text. Text after the first value is ignored.</summary>
    public static object? Decode(string? s) => s is null ? null : Decode(s.AsSpan());

    /// <summary>As <see cref="Decode(string)"/>, over text held elsewhere (a pooled buffer).</summary>
    public static object? Decode(ReadOnlySpan<char> s)
    {
        // The caches are made on a thread's first decode and reused by its later ones.
        var reader = new Reader(s, Builder, keyCache ??= new string?[KeyCacheSize], scratchCache ??= new object?[256]);
        try
        {
            return reader.JsonToObject();
        }
        finally
        {
            // The reader may have swapped the array for a larger one, so the one it ends with is
            // kept, after an error as well.
            scratchCache = reader.ReleaseScratch();
        }
    }

    /// <summary>
    /// Picks the form by run-time type. IList is tested before IDictionary, so a type that is both
    /// is written as a list; arrays are lists too, and a byte array becomes a list of numbers.
    /// Other types throw rather than being left out.
    /// </summary>
    private static void JsonFromObject(StringBuilder b, object? o, int depth)
    {
        switch (o)
        {
            case null: b.Append("null"); return;
            case bool v: b.Append(v ? "true" : "false"); return;
            case int v: b.Append(CultureInfo.InvariantCulture, $"{v}"); return;
            case long v: b.Append(CultureInfo.InvariantCulture, $"{v}"); return;
            case double v: AppendDouble(b, v); return;
            case string v: JsonFromString(b, v); return;
            case ulong v: b.Append(CultureInfo.InvariantCulture, $"{v}"); return;
            case uint v: b.Append(CultureInfo.InvariantCulture, $"{v}"); return;
            case short v: b.Append(CultureInfo.InvariantCulture, $"{v}"); return;
            case ushort v: b.Append(CultureInfo.InvariantCulture, $"{v}"); return;
            case byte v: b.Append(CultureInfo.InvariantCulture, $"{v}"); return;
            case sbyte v: b.Append(CultureInfo.InvariantCulture, $"{v}"); return;
            case float v: AppendFloat(b, v); return;
            case decimal v: b.Append(CultureInfo.InvariantCulture, $"{v}"); return;
            // A bare character would not be JSON; it is written as a one-character string.
            case char v: JsonFromString(b, v.ToString()); return;
            case Enum v: AppendEnum(b, v); return;
            case IList v: JsonFromList(b, v, depth + 1); return;
            case IDictionary v: JsonFromDictionary(b, v, depth + 1); return;
            default: throw new JsonEncodeException("Not Supported Type : " + o.GetType().Name);
        }
    }

    private static void AppendDouble(StringBuilder b, double v)
    {
        if (!double.IsFinite(v))
            throw new JsonEncodeException($"{v} has no JSON form");
        // A whole double loses its point: 1.0 is written as 1, which Decode gives back as a long.
        b.Append(CultureInfo.InvariantCulture, $"{v}");
    }

    private static void AppendFloat(StringBuilder b, float v)
    {
        if (!float.IsFinite(v))
            throw new JsonEncodeException($"{v} has no JSON form");
        b.Append(CultureInfo.InvariantCulture, $"{v}");
    }

    private static void AppendEnum(StringBuilder b, Enum v)
    {
        // Enums are written as numbers. Those based on ulong go apart because a value above
        // long.MaxValue would overflow ToInt64; the other integral bases fit a long.
        if (v.GetTypeCode() == TypeCode.UInt64)
            b.Append(CultureInfo.InvariantCulture, $"{Convert.ToUInt64(v, CultureInfo.InvariantCulture)}");
        else
            b.Append(CultureInfo.InvariantCulture, $"{Convert.ToInt64(v, CultureInfo.InvariantCulture)}");
    }

    private static void CheckDepth(int depth)
    {
        // Stops a container that holds itself before the recursion overflows the stack, which
        // could not be caught. Level 512 passes and level 513 throws.
        if (depth > MaxDepth)
            throw new JsonEncodeException($"value nests deeper than {MaxDepth} levels (does it contain itself?)");
    }

    private static void JsonFromList(StringBuilder b, IList list, int depth)
    {
        CheckDepth(depth);
        b.Append('[');
        // The type that Decode yields is read directly; other lists go through the interface, with
        // the same output.
        if (list is List<object?> typed)
        {
            for (int i = 0; i < typed.Count; i++)
            {
                if (i > 0) b.Append(',');
                JsonFromObject(b, typed[i], depth);
            }
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) b.Append(',');
                JsonFromObject(b, list[i], depth);
            }
        }
        b.Append(']');
    }

    private static void JsonFromDictionary(StringBuilder b, IDictionary dictionary, int depth)
    {
        CheckDepth(depth);
        b.Append('{');
        bool first = true;
        // Reading the typed form avoids boxing an entry per pair, and its keys need no check
        // because they are strings by type.
        if (dictionary is Dictionary<string, object?> typed)
        {
            foreach (var entry in typed)
            {
                if (!first) b.Append(',');
                first = false;
                JsonFromString(b, entry.Key);
                b.Append(':');
                JsonFromObject(b, entry.Value, depth);
            }
        }
        else
        {
            foreach (DictionaryEntry entry in dictionary)
            {
                // JSON keys can only be strings, so a number or enum key is refused instead of
                // being converted.
                if (entry.Key is not string key)
                    throw new JsonEncodeException($"dictionary key of type {entry.Key.GetType().Name} is not a string");
                if (!first) b.Append(',');
                first = false;
                JsonFromString(b, key);
                b.Append(':');
                JsonFromObject(b, entry.Value, depth);
            }
        }
        b.Append('}');
    }

    /// <summary>
    /// Copies plain stretches whole: run marks where the pending stretch starts, and each character
    /// that needs an escape flushes it. For a/b the loop appends a, writes the escaped slash and
    /// sets run to 2, leaving b for the append after the loop.
    /// </summary>
    private static void JsonFromString(StringBuilder b, string s)
    {
        b.Append('"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= ' ' && c <= '~' && c != '"' && c != '\\' && c != '/')
                continue;
            b.Append(s, run, i - run);
            run = i + 1;
            switch (c)
            {
                case '\b': b.Append("\\b"); break;
                case '\t': b.Append("\\t"); break;
                case '\n': b.Append("\\n"); break;
                case '\f': b.Append("\\f"); break;
                case '\r': b.Append("\\r"); break;
                case '"': b.Append("\\\""); break;
                case '/': b.Append("\\/"); break;
                case '\\': b.Append("\\\\"); break;
                // Covers the other control characters, DEL and non-ASCII. It works per UTF-16
                // unit, so a character outside the basic plane becomes two escapes.
                default: AppendUnicodeEscape(b, c); break;
            }
        }
        // Writes the last stretch: the whole string when nothing was escaped, nothing when the
        // last character was.
        b.Append(s, run, s.Length - run);
        b.Append('"');
    }

    /// <summary>
    /// Writes four digits from the highest four bits down, so U+00E9 gives 00E9 with its leading
    /// zeros.
    /// </summary>
    private static void AppendUnicodeEscape(StringBuilder b, char c)
    {
        const string hex = "0123456789ABCDEF";
        b.Append('\\').Append('u')
            .Append(hex[(c >> 12) & 0xF]).Append(hex[(c >> 8) & 0xF])
            .Append(hex[(c >> 4) & 0xF]).Append(hex[c & 0xF]);
    }

    /// <summary>
    /// These control ranges must match IsDropped: a character missing here would be copied along
    /// with a plain run and never reach that test.
    /// </summary>
    private static string BuildStringSpecial()
    {
        var chars = new StringBuilder("\"\\");
        for (char c = (char)0; c < ' '; c++) chars.Append(c);
        for (char c = (char)127; c <= (char)159; c++) chars.Append(c);
        return chars.ToString();
    }

    private static object[] BuildSmallLongs()
    {
        var boxes = new object[1024];
        // Index and value are equal, which JsonToNumber relies on when it indexes by the number
        // read.
        for (int i = 0; i < boxes.Length; i++) boxes[i] = (long)i;
        return boxes;
    }

    private static bool IsDropped(char c) => c < ' ' || (c >= (char)127 && c <= (char)159);

    /// <summary>One pass over one text; lives for one <see cref="Decode"/>.</summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<char> json;
        private readonly int tail;
        private readonly StringBuilder builder;
        private readonly string?[] keys;
        /// <summary>
        /// A stack shared by the open containers: each owns the entries from its own start up to
        /// top, and those below belong to the containers around it.
        /// </summary>
        private object?[] scratch;
        private int top;
        private int head;
        private int depth;

        public Reader(ReadOnlySpan<char> json, StringBuilder builder, string?[] keys, object?[] scratch)
        {
            this.json = json;
            tail = json.Length;
            this.builder = builder;
            this.keys = keys;
            this.scratch = scratch;
            top = 0;
            head = 0;
            depth = 0;
        }

        /// <summary>
        /// Yields null at the end of the text. Keywords are recognised by first letter and skipped
        /// by length, so head can land beyond tail; that is why the end checks use &gt;= and not
        /// equality.
        /// </summary>
        public object? JsonToObject()
        {
            SkipBlanks();
            if (head >= tail)
                return null;
            switch (json[head])
            {
                case '"': return JsonToString();
                case '[': return JsonToList();
                case '{': return JsonToDictionary();
                case 't': head += 4; return BoxedTrue;
                case 'f': head += 5; return BoxedFalse;
                case 'n': head += 4; return null;
                default: return JsonToNumber();
            }
        }

        /// <summary>The scratch array, emptied (an error may leave entries behind).</summary>
        public object?[] ReleaseScratch()
        {
            // The array outlives this decode, so leftover entries would keep their values in
            // memory. After a complete read top is already 0.
            Array.Clear(scratch, 0, top);
            return scratch;
        }

        private void Push(object? value)
        {
            // Doubling replaces the array, so a reference to scratch must not be held across a
            // call that may push.
            if (top == scratch.Length)
                Array.Resize(ref scratch, scratch.Length * 2);
            scratch[top++] = value;
        }

        /// <summary>
        /// One unsigned comparison tests both ends: a space gives -1, which wraps to a huge number,
        /// and DEL gives 94 against a limit of 93.
        /// </summary>
        private void SkipBlanks()
        {
            // Blank is everything outside '!'..'~': spaces, control characters, non-ASCII.
            while (head < tail && (uint)(json[head] - '!') > '~' - '!')
                head++;
        }

        /// <summary>
        /// Looks at the character under head without moving, and turns a text that stops early into
        /// a decode error.
        /// </summary>
        private readonly char Current(string where)
        {
            if (head >= tail)
                throw new JsonDecodeException($"text ends inside {where}", head);
            return json[head];
        }

        /// <summary>
        /// Bounds the recursion on deeply nested input. Both container readers lower depth again
        /// when they close.
        /// </summary>
        private void Enter()
        {
            if (++depth > MaxDepth)
                throw new JsonDecodeException($"lists and objects nest deeper than {MaxDepth} levels", head);
        }

        private List<object?> JsonToList()
        {
            Enter();
            // Nested containers push above this mark and remove their entries before returning. In
            // [1,[2,3],4] the inner list starts at 1, grows top to 3 and sets it back to 1; then
            // the finished list is pushed as the second element.
            int start = top;
            head++;
            SkipBlanks();
            while (true)
            {
                char c = Current("a list");
                if (c == ']')
                    break;
                // A comma separates; a colon or brace in its place is stepped over like one.
                if (c == ',' || c == ':' || c == '}')
                    head++;
                // A comma directly before the closing bracket leads to an empty number token, so
                // [1,] logs a complaint and gives 1 and null.
                Push(JsonToObject());
                SkipBlanks();
            }
            head++;
            depth--;
            var list = new List<object?>(top - start);
            // Copied in one block, with scratch looked up only now because reading the elements
            // may have replaced it.
            list.AddRange(new ArraySegment<object?>(scratch, start, top - start));
            Array.Clear(scratch, start, top - start);
            top = start;
            return list;
        }

        private Dictionary<string, object?> JsonToDictionary()
        {
            Enter();
            // Keys and values are pushed in turn, so a pair takes two slots and the count is
            // halved for the capacity.
            int start = top;
            head++;
            SkipBlanks();
            while (Current("an object") != '}')
            {
                // The comma is optional: two pairs separated only by a blank are read the same
                // way.
                if (json[head] == ',')
                    head++;
                SkipBlanks();
                string key = JsonToString(isKey: true);
                SkipBlanks();
                // Called only for its end check; the character itself is not compared.
                Current("an object");
                head++; // the colon, whatever stands there
                Push(key);
                Push(JsonToObject());
                SkipBlanks();
            }
            head++;
            depth--;
            var dictionary = new Dictionary<string, object?>((top - start) / 2);
            for (int i = start; i < top; i += 2)
                dictionary[(string)scratch[i]!] = scratch[i + 1]; // a later duplicate replaces the earlier value
            Array.Clear(scratch, start, top - start);
            top = start;
            return dictionary;
        }

        /// <summary>
        /// A string without escapes or control characters is cut straight from the text; the
        /// builder is used only when something must be changed or left out. Only keys on the direct
        /// path are shared.
        /// </summary>
        private string JsonToString(bool isKey = false)
        {
            Current("an object");
            head++; // the opening quote, whatever stands there
            var rest = json[head..];
            int special = rest.IndexOfAny(StringSpecial);
            if (special < 0)
                throw new JsonDecodeException("text ends inside a string", tail);
            if (rest[special] == '"')
            {
                string plain = isKey && special <= MaxCachedKeyLength ? SharedKey(rest[..special]) : rest[..special].ToString();
                head += special + 1;
                return plain;
            }

            builder.Clear();
            // Keeps the stretch already scanned and stops head on the special character, so the
            // loop's first run is empty.
            builder.Append(json.Slice(head, special));
            head += special;
            while (true)
            {
                // Copy the plain run up to the next quote, escape or dropped character in one go.
                int run = json[head..].IndexOfAny(StringSpecial);
                if (run < 0)
                    throw new JsonDecodeException("text ends inside a string", tail);
                builder.Append(json.Slice(head, run));
                head += run;
                char c = Current("a string");
                if (c == '"')
                    break;
                if (c == '\\')
                {
                    head++;
                    c = Current("a string");
                    switch (c)
                    {
                        case '"': case '\\': case '/': builder.Append(c); head++; break;
                        case 'b': builder.Append('\b'); head++; break;
                        case 'f': builder.Append('\f'); head++; break;
                        case 'n': builder.Append('\n'); head++; break;
                        case 'r': builder.Append('\r'); head++; break;
                        case 't': builder.Append('\t'); head++; break;
                        // ReadUnicodeEscape moves head itself, so there is no step here.
                        case 'u': builder.Append(ReadUnicodeEscape()); break;
                        default: break; // the backslash is dropped; the character is read as it stands
                    }
                }
                else
                {
                    if (!IsDropped(c))
                        builder.Append(c);
                    // Stepping on without an append is what removes a raw tab or line break; one
                    // written as an escape is kept.
                    head++;
                }
            }
            head++;
            string text = builder.ToString();
            builder.Clear();
            return text;
        }

        /// <summary>
        /// Returns an equal string from an earlier read when its slot still holds one. The hash
        /// only picks the slot, so the text is compared as well, and a different key in the same
        /// slot is replaced.
        /// </summary>
        private readonly string SharedKey(ReadOnlySpan<char> text)
        {
            uint hash = 2166136261;
            foreach (char c in text)
                hash = (hash ^ c) * 16777619;
            // The mask covers all slots only while KeyCacheSize is a power of two: 512 gives
            // indexes 0 to 511.
            ref string? slot = ref keys[hash & (KeyCacheSize - 1)];
            if (slot is not null && text.SequenceEqual(slot))
                return slot;
            return slot = text.ToString();
        }

        /// <summary>
        /// Starts with head on the u. The digits lie at head + 1 to head + 4, and the step of 5
        /// passes all of them. One escape gives one UTF-16 unit, so a surrogate pair is joined by
        /// two successive calls.
        /// </summary>
        private char ReadUnicodeEscape()
        {
            if (head + 4 >= tail)
                throw new JsonDecodeException("\\u escape has fewer than four hexadecimal digits", head);
            int value = 0;
            for (int i = 1; i <= 4; i++)
            {
                int digit = HexValue(json[head + i]);
                if (digit < 0)
                    throw new JsonDecodeException($"'{json[head + i]}' is not a hexadecimal digit of a \\u escape", head + i);
                // Each digit moves the earlier ones up four bits: 0, 0, 4, 1 gives 0x41, the
                // letter A.
                value = (value << 4) | digit;
            }
            head += 5;
            return (char)value;
        }

        private static int HexValue(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };

        /// <summary>
        /// Tries the narrowest type first: 12 gives a long, 9223372036854775808 a ulong, 1.5 a
        /// double. The delimiter is left for the container to read. Since one is required, a bare 5
        /// throws while 5 followed by a space is read.
        /// </summary>
        private object? JsonToNumber()
        {
            int start = head;
            int length = json[start..].IndexOfAny(Delimiter);
            if (length < 0)
                throw new JsonDecodeException("a number at the end of the text has no delimiter after it", start);
            // Moved before parsing, so an unreadable token is passed over and reading goes on
            // behind it.
            head = start + length;
            var token = json.Slice(start, length);
            // 1023 comes from the shared boxes; 1024 and negative numbers are boxed anew.
            if (TryParseSmallInteger(token, out long small))
                return small >= 0 && small < SmallLongs.Length ? SmallLongs[small] : small;
            if (long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long signed))
                return signed;
            // Only values above long.MaxValue succeed here; integers below long.MinValue fall
            // through to double.
            if (ulong.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ulong unsigned))
                return unsigned;
            if (LooksNumeric(token) && double.TryParse(token,
                    NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                    CultureInfo.InvariantCulture, out double real))
                return real;
            // An unreadable token does not stop the decode: it is reported and null takes its
            // place.
            ErrorLog("Can not Conversion : " + token.ToString());
            return null;
        }

        // Up to 18 digits always fit a long; this path covers nearly every number the server sends.
        private static bool TryParseSmallInteger(ReadOnlySpan<char> token, out long value)
        {
            value = 0;
            int i = 0;
            bool negative = false;
            if (token.Length > 0 && (token[0] == '-' || token[0] == '+'))
            {
                negative = token[0] == '-';
                i = 1;
            }
            int digits = token.Length - i;
            // False means undecided, not invalid: a 19-digit number may still fit and is left to
            // long.TryParse.
            if (digits <= 0 || digits > 18)
                return false;
            long v = 0;
            for (; i < token.Length; i++)
            {
                // Characters below '0' wrap to large numbers, so one comparison rejects everything
                // but digits, including the point of 1.5.
                uint d = (uint)(token[i] - '0');
                if (d > 9)
                    return false;
                v = v * 10 + d;
            }
            value = negative ? -v : v;
            return true;
        }

        // Keeps "Infinity", "NaN" and the like out: a number starts with a digit or a point.
        private static bool LooksNumeric(ReadOnlySpan<char> token)
        {
            int i = token.Length > 0 && (token[0] == '-' || token[0] == '+') ? 1 : 0;
            return i < token.Length && (char.IsAsciiDigit(token[i]) || token[i] == '.');
        }
    }
}
