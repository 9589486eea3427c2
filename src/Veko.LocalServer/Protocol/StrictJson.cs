using System.Text.Json;
using System.Text.Json.Nodes;

namespace Veko.LocalServer.Protocol;

/// <summary>
/// A request body's JSON object, checked whole at parsing: a repeated name or an escaped lone surrogate
/// is a bad body here, not an exception later in a handler.
/// </summary>
public static class StrictJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    public static JsonObject ParseObject(string text)
    {
        JsonObject json;
        try
        {
            json = JsonNode.Parse(text, documentOptions: Options) as JsonObject
                ?? throw new BodyFormatException("JSON text is not an object");
        }
        catch (JsonException e)
        {
            throw new BodyFormatException("not JSON text", e);
        }
        CheckTexts(json);
        return json;
    }

    // Reads every name and text once; the reads that would throw in a handler throw here.
    private static void CheckTexts(JsonNode? node)
    {
        try
        {
            switch (node)
            {
                case JsonObject record:
                    foreach (var (_, value) in record)
                        CheckTexts(value);
                    break;
                case JsonArray list:
                    foreach (var item in list)
                        CheckTexts(item);
                    break;
                case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                    _ = value.GetValue<string>();
                    break;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new BodyFormatException("JSON text holds a repeated name or an invalid UTF-16 escape", e);
        }
    }
}
