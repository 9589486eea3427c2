/*
 * Reads a JSON array of numbers into floats for the parser and the builder, giving null on a
 * mismatch so that the caller words the error.
 */
using System.Text.Json;

namespace Engine.ScreenDescriptions;

internal static class JsonValues
{
    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> numbers, or null.</summary>
    public static float[]? Floats(JsonElement e, int min, int? max = null)
    {
        if (e.ValueKind != JsonValueKind.Array) return null;
        int n = e.GetArrayLength();
        // Without max the length must equal min exactly.
        if (n < min || n > (max ?? min)) return null;
        var result = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) return null;
            result[i++] = x.GetSingle();
        }
        return result;
    }
}
