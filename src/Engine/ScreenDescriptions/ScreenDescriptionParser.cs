/*
 * Turns JSON text into a tree of description nodes, checking its shape but not whether component
 * types, fields or references exist. Parse opens the document, ReadNode walks it recursively, and
 * ReadComponent and ReadRect read the parts of a node. The first fault found by these checks ends
 * the reading with a ScreenDescriptionException that names the resource and the node. Field values
 * are kept as raw JSON, since their types are known only when the tree is built.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.ScreenDescriptions;

/// <summary>
/// Reads the JSON form of a screen description:
/// <code>
/// { "name": "Root", "active": true, "layer": 5, "tag": "T",
///   "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "pivot": [0.5,0.5], "anchoredPosition": [0,0], "sizeDelta": [0,0] },
///   "position": [x,y,z], "scale": [x,y,z], "rotation": degrees,
///   "components": [ { "type": "Image", "enabled": true, "color": "#ff0000ff", ... } ],
///   "children": [ ... , { "include": "Shared/Header", "name": "Header" } ] }
/// </code>
/// Every key of a component other than "type" and "enabled" is a field value; a field that is
/// itself called "type" or "enabled" goes into a "fields" object: { "type": "Image", "fields": { "type": "Sliced" } }.
/// </summary>
public static class ScreenDescriptionParser
{
    /// <summary>
    /// Comments and trailing commas are allowed; nesting deeper than 128 levels is refused as
    /// invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 128 };

    public static ScreenDescription Parse(string resourcePath, string json)
    {
        try
        {
            // The document is disposed on return, so JSON kept in the result must be cloned, as
            // ReadComponent does.
            using var doc = JsonDocument.Parse(json, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Fail(resourcePath, "", "the root must be an object");
            return new ScreenDescription(resourcePath, ReadNode(resourcePath, doc.RootElement, null));
        }
        catch (JsonException e)
        {
            throw new ScreenDescriptionException($"{resourcePath}: not valid JSON: {e.Message}", e);
        }
    }

    private static DescriptionNode ReadNode(string file, JsonElement e, string? parentPath)
    {
        var node = new DescriptionNode();
        // The name is read ahead of the loop because the messages and the children's paths need
        // it, wherever the key stands in the object.
        if (e.TryGetProperty("name", out var n))
        {
            // A '/' would be taken for a separator when a path is looked up.
            if (n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()) || n.GetString()!.Contains('/'))
                throw Fail(file, parentPath ?? "", "\"name\" must be a non-empty text without '/'");
            node.Name = n.GetString()!;
            node.HasName = true;
        }
        // The root's path is empty and its name appears in no path: a child "Panel" has the path
        // "Panel", and its child "Ok" has "Panel/Ok".
        node.Path = parentPath is null ? "" : parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        string at = node.Path;
        foreach (var p in e.EnumerateObject())
        {
            // Unknown keys are errors, so a misspelt key does not pass unnoticed.
            switch (p.Name)
            {
                case "name": break;
                case "active": node.Active = Bool(file, at, p); break;
                case "layer": node.Layer = p.Value.TryGetInt32(out int l) ? l : throw Fail(file, at, "\"layer\" must be an integer"); break;
                case "tag": node.Tag = p.Value.GetString() ?? throw Fail(file, at, "\"tag\" must be a text"); break;
                case "include":
                    node.Include = p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > 0
                        ? p.Value.GetString() : throw Fail(file, at, "\"include\" must be a resource path");
                    break;
                case "rect": node.Rect = ReadRect(file, at, p.Value); break;
                case "position": node.Position = Vec3(file, at, p); break;
                case "scale": node.Scale = Vec3(file, at, p); break;
                case "rotation": node.Rotation = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetSingle() : throw Fail(file, at, "\"rotation\" must be a number"); break;
                case "components":
                    foreach (var c in Array(file, at, p)) node.Components.Add(ReadComponent(file, at, c));
                    break;
                case "children":
                    foreach (var c in Array(file, at, p))
                    {
                        if (c.ValueKind != JsonValueKind.Object) throw Fail(file, at, "each child must be an object");
                        node.Children.Add(ReadNode(file, c, node.Path));
                    }
                    break;
                default: throw Fail(file, at, $"unknown key \"{p.Name}\"");
            }
        }
        // Checked after the loop because the keys may come in any order.
        if (node.Include is not null && (node.Components.Count > 0 || node.Children.Count > 0))
            throw Fail(file, at, "an include node carries no components or children of its own");
        return node;
    }

    private static ComponentEntry ReadComponent(string file, string at, JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw Fail(file, at, "each component needs a \"type\" text");
        // A component is enabled unless the key holds a literal false.
        bool enabled = !c.TryGetProperty("enabled", out var en) || en.ValueKind != JsonValueKind.False;
        var entry = new ComponentEntry { Type = t.GetString()!, Enabled = enabled };
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name is "type" or "enabled") continue;
            // Only an object is unpacked; a "fields" key with another kind of value is an ordinary
            // field of that name.
            if (p.Name == "fields" && p.Value.ValueKind == JsonValueKind.Object)
            {
                // Fields whose names are taken by the entry itself ("type", "enabled") are written here.
                foreach (var f in p.Value.EnumerateObject()) entry.Fields.Add(new(f.Name, f.Value.Clone()));
                continue;
            }
            // The clone outlives the document, which is gone by the time the builder converts the
            // value.
            entry.Fields.Add(new(p.Name, p.Value.Clone()));
        }
        return entry;
    }

    private static RectValues ReadRect(string file, string at, JsonElement r)
    {
        if (r.ValueKind != JsonValueKind.Object) throw Fail(file, at, "\"rect\" must be an object");
        // Null means not given, and the builder then leaves that value of the transform alone.
        Vector2? min = null, max = null, pivot = null, pos = null, size = null;
        foreach (var p in r.EnumerateObject())
        {
            Vector2 v = Vec2(file, at, p);
            switch (p.Name)
            {
                case "anchorMin": min = v; break;
                case "anchorMax": max = v; break;
                case "pivot": pivot = v; break;
                case "anchoredPosition": pos = v; break;
                case "sizeDelta": size = v; break;
                default: throw Fail(file, at, $"unknown rect key \"{p.Name}\"");
            }
        }
        return new RectValues(min, max, pivot, pos, size);
    }

    /// <summary>
    /// Accepts only the JSON literals; "true" in quotes or 1 is an error.
    /// </summary>
    private static bool Bool(string file, string at, JsonProperty p) =>
        p.Value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Fail(file, at, $"\"{p.Name}\" must be true or false") };

    private static JsonElement.ArrayEnumerator Array(string file, string at, JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray() : throw Fail(file, at, $"\"{p.Name}\" must be an array");

    private static Vector2 Vec2(string file, string at, JsonProperty p)
    {
        var f = JsonValues.Floats(p.Value, 2) ?? throw Fail(file, at, $"\"{p.Name}\" must be [x, y]");
        return new Vector2(f[0], f[1]);
    }

    private static Vector3 Vec3(string file, string at, JsonProperty p)
    {
        var f = JsonValues.Floats(p.Value, 2, 3) ?? throw Fail(file, at, $"\"{p.Name}\" must be [x, y] or [x, y, z]");
        // A missing third number is neutral for its key: scale [2, 2] becomes (2, 2, 1), position
        // [2, 2] becomes (2, 2, 0).
        return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : (p.Name == "scale" ? 1 : 0));
    }

    /// <summary>
    /// Only builds the exception; the caller throws it, which lets it stand in expressions such as
    /// "?? throw". An empty path is shown as "root".
    /// </summary>
    private static ScreenDescriptionException Fail(string file, string at, string message) =>
        new($"{file}: {(at.Length == 0 ? "root" : at)}: {message}");
}
