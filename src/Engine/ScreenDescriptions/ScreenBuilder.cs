/*
 * Builds live object trees from parsed descriptions in two passes. BuildNode creates objects and
 * components depth-first and queues each component's field values in the current Scope;
 * ApplyFields then converts and sets them through SetField and a Ctx made for that one field. An
 * included description goes through BuildScope with a Scope of its own, so its fields are set, and
 * its paths resolved from its own root, before the including tree is finished. The include stack
 * and the Issues list are shared by the whole build, so one builder handles one build at a time.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Rendering;
using Engine.UI;

namespace Engine.ScreenDescriptions;

/// <summary>
/// Turns descriptions into object trees. Nodes and components are made first; field values,
/// references (paths relative to the description's root) and bindings are set once the whole
/// tree exists. Every fault is collected in <see cref="Issues"/> instead of stopping the build.
/// </summary>
public sealed class ScreenBuilder
{
    private readonly DescriptionSet set;
    private readonly ComponentTypeRegistry registry;
    private readonly Func<AssetReference, Type, object?> assets;
    /// <summary>
    /// Resource paths of the descriptions now being built, outermost first. BuildInclude searches
    /// it for cycles, so it must hold exactly the open includes.
    /// </summary>
    private readonly List<string> includeStack = new();

    /// <summary>
    /// Nothing here clears this list, so a builder used for several builds gathers the issues of
    /// them all.
    /// </summary>
    public List<DescriptionIssue> Issues { get; } = new();

    /// <param name="assets">Loads an asset a description names; null when there is none (a picture is then drawn from its name).</param>
    public ScreenBuilder(DescriptionSet set, ComponentTypeRegistry registry, Func<AssetReference, Type, object?> assets)
    {
        this.set = set; this.registry = registry; this.assets = assets;
    }

    /// <summary>
    /// A component that already exists, with the entry whose values still wait to be set and the
    /// node that messages about them name.
    /// </summary>
    private sealed record PendingFields(Scope Scope, DescriptionNode Node, Component Component, ComponentRegistration Registration, ComponentEntry Entry);

    /// <summary>
    /// The state of one description while it is built: the path used in messages, the root its
    /// references start from and the components awaiting their fields.
    /// </summary>
    private sealed class Scope(string resourcePath)
    {
        public string ResourcePath { get; } = resourcePath;
        public GameObject? Root { get; set; }
        public List<PendingFields> Pending { get; } = new();
    }

    /// <summary>Builds the description's root object (and its tree) under <paramref name="parent"/>.</summary>
    public GameObject Build(ScreenDescription description, Transform? parent)
    {
        // The description itself goes on the stack first, so an include that leads back to it is
        // caught as a cycle.
        includeStack.Clear();
        includeStack.Add(description.ResourcePath);
        return BuildScope(description, parent, overrides: null);
    }

    /// <summary>Builds the children of the description's root as root objects (of the scene being built).</summary>
    public List<GameObject> BuildRoots(ScreenDescription description, Transform? parent = null)
    {
        includeStack.Clear();
        includeStack.Add(description.ResourcePath);
        var scope = new Scope(description.ResourcePath);
        // The root of a scene description is never built, so components on it would have no object
        // to sit on; they are reported and dropped.
        if (description.Root.Components.Count > 0)
            Issue(IssueKind.Format, scope, description.Root, "a scene description's root holds only its root objects");
        var roots = new List<GameObject>();
        foreach (var child in description.Root.Children)
        {
            // The same test guards the child loop in BuildNode; here it covers the top level,
            // which that loop does not see.
            if (IsLeftOut(child)) continue;
            var go = BuildNode(child, parent, false, scope);
            scope.Root = go;
            roots.Add(go);
        }
        // References in a scene resolve from the scene's roots: the first part of the path names the root.
        ApplyFields(scope, roots);
        return roots;
    }

    /// <summary>
    /// Builds one description with a single root and sets its fields before returning. If A
    /// includes B, B's fields are set while A's tree is still growing, and A's only after that, so
    /// a reference in A can reach objects that came from B.
    /// </summary>
    private GameObject BuildScope(ScreenDescription d, Transform? parent, DescriptionNode? overrides)
    {
        var scope = new Scope(d.ResourcePath);
        bool rectParent = parent is RectTransform;
        var root = BuildNode(d.Root, parent, rectParent, scope, overrides);
        scope.Root = root;
        ApplyFields(scope, null);
        return root;
    }

    // A node naming a type this build does not carry is not built at all, with its children.
    private bool IsLeftOut(DescriptionNode node) => node.Components.Any(c => registry.IsLeftOut(c.Type));

    /// <summary>
    /// Creates one object with its components and children, and returns it without setting
    /// component fields. Overrides carry the values of an include node and are given only for the
    /// root of an included description.
    /// </summary>
    private GameObject BuildNode(DescriptionNode node, Transform? parent, bool rectParent, Scope scope, DescriptionNode? overrides = null)
    {
        if (node.Include is not null) return BuildInclude(node, parent, rectParent, scope);
        // The rect flag is handed down to the children, so everything below a rect node gets a
        // RectTransform even where it has no "rect" of its own.
        bool rect = rectParent || node.Rect is not null || overrides?.Rect is not null;
        var go = rect ? new GameObject(overrides?.Name ?? node.Name, typeof(RectTransform)) : new GameObject(overrides?.Name ?? node.Name);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        // The order decides who wins: the included root's own values go first, then those the
        // include node gives. With a root of scale 2 and an include that gives only a position,
        // the scale stays 2 and the position is replaced.
        Place(go, node);
        if (overrides is not null) Place(go, overrides);
        if (node.Layer is { } layer) go.layer = layer;
        if (node.Tag is { } tag) go.tag = tag;
        scope.Root ??= go;

        foreach (var entry in node.Components)
        {
            // An unknown type costs only this component; the node, its other components and its
            // children are still built.
            if (!registry.TryGet(entry.Type, out var reg))
            {
                Issue(IssueKind.UnknownType, scope, node, $"component type '{entry.Type}' is not registered");
                continue;
            }
            Component c;
            // A component that cannot be added is reported and gets no pending entry, so its
            // fields are not tried.
            try { c = go.AddComponent(reg.Type); }
            catch (Exception e) { Issue(IssueKind.UnknownType, scope, node, $"cannot add '{entry.Type}': {e.Message}"); continue; }
            // The switch exists on Behaviour, so other components ignore "enabled". It is thrown
            // before the fields are set.
            if (c is Behaviour b && !entry.Enabled) b.enabled = false;
            // Values wait because a reference may name a node that comes later in the tree.
            scope.Pending.Add(new PendingFields(scope, node, c, reg, entry));
        }
        foreach (var child in node.Children)
            if (!IsLeftOut(child)) BuildNode(child, go.transform, rect, scope);
        // Both sides must be active: an include node with active true over an included root with
        // active false still gives an inactive object. Switching off comes after the components
        // and children have been added.
        bool active = overrides?.Active ?? node.Active;
        if (!active || !node.Active) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Builds the included description in place of the node. When it cannot be had, the reason is
    /// recorded and an empty object takes its place, so the caller gets an object either way.
    /// </summary>
    private GameObject BuildInclude(DescriptionNode node, Transform? parent, bool rectParent, Scope scope)
    {
        string path = node.Include!;
        ScreenDescription? d = null;
        // Only open includes count, so the same description may be included twice side by side.
        // When A includes B and B includes A, the stack holds A and B, and the message reads "A ->
        // B -> A".
        if (includeStack.Contains(path))
            Issue(IssueKind.UnresolvedInclude, scope, node, $"include cycle: {string.Join(" -> ", includeStack)} -> {path}");
        else
        {
            try { d = set.Get(path); }
            catch (ScreenDescriptionException e) { Issue(IssueKind.UnresolvedInclude, scope, node, $"included '{path}' cannot be read: {e.Message}"); }
            // A null result needs its own report, but not when the catch above has just recorded
            // one for this node.
            if (d is null && !Issues.Any(i => i.Kind == IssueKind.UnresolvedInclude && i.NodePath == node.Path))
                Issue(IssueKind.UnresolvedInclude, scope, node, $"no description at '{path}'");
        }
        if (d is null)
        {
            // Keep the tree's shape so references past this node still report sensibly.
            var stand = rectParent || node.Rect is not null ? new GameObject(node.Name, typeof(RectTransform)) : new GameObject(node.Name);
            if (parent is not null) stand.transform.SetParent(parent, false);
            return stand;
        }
        // The path stays on the stack while the included tree is built; the finally takes it off
        // even if that throws, which keeps the stack right for the siblings.
        includeStack.Add(path);
        try
        {
            // The include node's name counts only if it was written; otherwise the object keeps
            // the name of the included root. Placement values left out stay null and so override
            // nothing.
            var overrides = new DescriptionNode
            {
                Name = node.HasName ? node.Name : d.Root.Name,
                Active = node.Active, Rect = node.Rect, Position = node.Position, Scale = node.Scale, Rotation = node.Rotation,
            };
            return BuildScope(d, parent, overrides);
        }
        finally { includeStack.RemoveAt(includeStack.Count - 1); }
    }

    /// <summary>
    /// Writes only the values the node gives, so it can be called twice on one object to lay
    /// overrides over a base.
    /// </summary>
    private static void Place(GameObject go, DescriptionNode node)
    {
        var t = go.transform;
        if (t is RectTransform rt && node.Rect is { } r)
        {
            if (r.AnchorMin is { } a) rt.anchorMin = a;
            if (r.AnchorMax is { } b) rt.anchorMax = b;
            if (r.Pivot is { } p) rt.pivot = p;
            if (r.SizeDelta is { } s) rt.sizeDelta = s;
            if (r.AnchoredPosition is { } ap) rt.anchoredPosition = ap;
        }
        // On a RectTransform the position comes after the rect and replaces its anchoredPosition.
        // [10, 20, 5] sets anchoredPosition to (10, 20) and then only Z of localPosition to 5.
        if (node.Position is { } pos)
        {
            if (t is RectTransform rtp) { rtp.anchoredPosition = new Vector2(pos.X, pos.Y); t.localPosition = t.localPosition with { Z = pos.Z }; }
            else t.localPosition = pos;
        }
        if (node.Scale is { } sc) t.localScale = sc;
        // The rotation is a single angle in degrees about the Z axis; X and Y are set to zero.
        if (node.Rotation is { } rot) t.localEulerAngles = new Vector3(0, 0, rot);
    }

    /// <summary>
    /// Sets the queued fields in build order: a node's components before those of its children, and
    /// within a component in the order of its entry. sceneRoots is null unless a scene is built,
    /// and decides how Find reads a path.
    /// </summary>
    private void ApplyFields(Scope scope, List<GameObject>? sceneRoots)
    {
        foreach (var p in scope.Pending)
            foreach (var (name, value) in p.Entry.Fields)
                SetField(p, name, value, sceneRoots);
        scope.Pending.Clear();
    }

    /// <summary>
    /// Sets one field, by the registered map if the type has one and by reflection if not. Faults
    /// are reported through ctx and leave the loop in ApplyFields running.
    /// </summary>
    private void SetField(PendingFields p, string name, JsonElement json, List<GameObject>? sceneRoots)
    {
        // A fresh Ctx for each field keeps LastAsset from leaking from one field into the next.
        var ctx = new Ctx(this, p.Scope, p.Node, sceneRoots, $"{p.Entry.Type}.{name}");
        // A registered map is the whole list of allowed names: a name it lacks is an error and is
        // not looked up by reflection.
        if (p.Registration.Fields is { } map)
        {
            if (!map.TryGetValue(name, out var binding)) { ctx.Fail(IssueKind.UnknownField, $"'{p.Entry.Type}' has no field '{name}'"); return; }
            if (ctx.Convert(json, binding.ValueType, out var v)) Guard(ctx, () => binding.Set(p.Component, v));
            return;
        }
        Type type = p.Registration.Type;
        var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        var prop = field is null ? type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public) : null;
        // A readonly event field cannot be replaced, but calls can be added to the event it holds.
        // This must come before the next check, which turns readonly fields away.
        if (field is { IsInitOnly: true } && IsEvent(field.FieldType)) { AddBindings(ctx, field.GetValue(p.Component)!, field.FieldType, json); return; }
        if ((field is null || field.IsInitOnly || field.IsLiteral) && (prop is null || prop.GetIndexParameters().Length > 0))
        {
            ctx.Fail(IssueKind.UnknownField, $"'{p.Entry.Type}' has no public field or property '{name}'");
            return;
        }
        Type valueType = field?.FieldType ?? prop!.PropertyType;
        if (IsEvent(valueType))
        {
            // Bindings are added to the event the component already has. If it has none, a new one
            // is stored on the component first so that the calls land on an event it owns.
            object? ev = field is not null ? field.GetValue(p.Component) : prop!.CanRead ? prop.GetValue(p.Component) : null;
            if (ev is null)
            {
                ev = Activator.CreateInstance(valueType)!;
                if (field is not null) field.SetValue(p.Component, ev); else if (prop!.CanWrite) prop.SetValue(p.Component, ev);
            }
            AddBindings(ctx, ev, valueType, json);
            return;
        }
        // CanWrite is also true for a private setter, so the setter's visibility is tested as
        // well.
        if (prop is not null && (!prop.CanWrite || prop.SetMethod is not { IsPublic: true }))
        {
            ctx.Fail(IssueKind.UnknownField, $"'{p.Entry.Type}.{name}' cannot be set");
            return;
        }
        // Convert has already reported the reason, and the component keeps the value it had.
        if (!ctx.Convert(json, valueType, out var value)) return;
        // A null texture with LastAsset set means that a picture was named but the loader had
        // none. The image then gets the name to draw from, and its sprite is still set to null
        // below. A JSON null leaves LastAsset null and simply clears the field.
        if (value is null && typeof(Texture).IsAssignableFrom(valueType) && p.Component is Image img && name == "sprite" && ctx.LastAsset is { } a)
            img.spriteName = a.DisplayName;
        // Any other picture field named by a picture nobody supplies takes the same stand-in an image of that name shows.
        else if (value is null && typeof(Texture).IsAssignableFrom(valueType) && ctx.LastAsset is { } named && SpriteRenderer.TextureLookup is { } lookup)
            value = lookup(named.DisplayName);
        Guard(ctx, () => { if (field is not null) field.SetValue(p.Component, value); else prop!.SetValue(p.Component, value); });
    }

    /// <summary>
    /// Runs a setter and turns what it throws into a BadValue issue. Reflection wraps a property
    /// setter's exception in TargetInvocationException, whose own message says nothing useful, so
    /// the inner one is shown.
    /// </summary>
    private static void Guard(Ctx ctx, Action set)
    {
        try { set(); }
        catch (Exception e) { ctx.Fail(IssueKind.BadValue, $"setting it failed: {(e is TargetInvocationException t ? t.InnerException?.Message : e.Message)}"); }
    }

    /// <summary>
    /// Matches exactly UIEvent or a closed UIEvent&lt;&gt;; a class derived from either is handled
    /// as an ordinary value.
    /// </summary>
    private static bool IsEvent(Type t) => t == typeof(UIEvent) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UIEvent<>);

    /// <summary>Bindings: [{ "target": "Path/To/Node", "method": "Name", "component": "RegisteredType" }].</summary>
    private void AddBindings(Ctx ctx, object ev, Type eventType, JsonElement json)
    {
        // For UIEvent<T> the method search is given T, for a plain UIEvent null.
        Type? argType = eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;
        // This is the event's own list, so adding to it below changes the event directly.
        var calls = (List<PersistentCall>)eventType.GetField("persistentCalls")!.GetValue(ev)!;
        if (json.ValueKind != JsonValueKind.Array) { ctx.Fail(IssueKind.BadValue, "bindings are an array of { \"target\", \"method\" }"); return; }
        // Each binding stands alone: a faulty one is reported and skipped, and the rest are still
        // added.
        foreach (var b in json.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("method", out var m) || m.ValueKind != JsonValueKind.String)
            {
                ctx.Fail(IssueKind.BadValue, "a binding needs a \"method\" text");
                continue;
            }
            // A missing target becomes the empty path, which Find takes as the root of a
            // description that has a single root.
            string target = b.TryGetProperty("target", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            string method = m.GetString()!;
            var node = ctx.Find(target);
            if (node is null) { ctx.Fail(IssueKind.UnresolvedBinding, $"binding target '{target}' does not exist"); continue; }
            // Optional filter on the component type, which also lets derived types through. It is
            // needed when two components on the target have a method of the same name and the
            // first is not the one wanted.
            Type? only = null;
            if (b.TryGetProperty("component", out var ct))
            {
                if (ct.ValueKind != JsonValueKind.String || !registry.TryGet(ct.GetString()!, out var reg))
                {
                    ctx.Fail(IssueKind.UnresolvedBinding, $"binding component '{ct}' is not registered");
                    continue;
                }
                only = reg.Type;
            }
            // The first component in the node's order that has a fitting method wins.
            Component? found = null;
            foreach (var c in node.components)
            {
                if (only is not null && !only.IsInstanceOfType(c)) continue;
                if (PersistentCall.Find(c.GetType(), method, argType) is not null) { found = c; break; }
            }
            if (found is null)
            {
                ctx.Fail(IssueKind.UnresolvedBinding, $"no component on '{(target.Length == 0 ? "root" : target)}' has a public method '{method}'");
                continue;
            }
            calls.Add(new PersistentCall(found, method));
        }
    }

    private void Issue(IssueKind kind, Scope scope, DescriptionNode node, string message) =>
        Issues.Add(new DescriptionIssue(kind, scope.ResourcePath, node.Path, message));

    /// <summary>Conversion of one field value, knowing where it stands for messages and references.</summary>
    private sealed class Ctx(ScreenBuilder owner, Scope scope, DescriptionNode node, List<GameObject>? sceneRoots, string what)
    {
        public AssetReference? LastAsset { get; private set; }

        public void Fail(IssueKind kind, string message) => owner.Issue(kind, scope, node, $"{what}: {message}");

        /// <summary>
        /// In a scene the first part of the path picks the root and the rest is searched below it:
        /// "Menu/Panel/Ok" finds the root "Menu", then "Panel/Ok". If roots share a name, the first
        /// is taken. Elsewhere the path starts below the scope's root, and "" or "." is that root
        /// itself.
        /// </summary>
        public GameObject? Find(string path)
        {
            if (sceneRoots is not null)
            {
                int slash = path.IndexOf('/');
                string first = slash < 0 ? path : path[..slash];
                var root = sceneRoots.FirstOrDefault(r => r.name == first);
                if (root is null) return null;
                return slash < 0 ? root : root.transform.Find(path[(slash + 1)..])?.gameObject;
            }
            if (scope.Root is null) return null;
            if (path.Length == 0 || path == ".") return scope.Root;
            return scope.Root.transform.Find(path)?.gameObject;
        }

        /// <summary>
        /// Converts a JSON value to the given type, calling itself for array elements and record
        /// fields. True means that value may be assigned, even if it is null; false means that an
        /// issue has been recorded.
        /// </summary>
        public bool Convert(JsonElement json, Type type, out object? value)
        {
            value = null;
            Type? nullable = Nullable.GetUnderlyingType(type);
            // Null is settled before the nullable type is unwrapped: it fits a class or int?, but
            // not int.
            if (json.ValueKind == JsonValueKind.Null)
            {
                if (!type.IsValueType || nullable is not null) return true;
                return Bad($"null is not a {type.Name}");
            }
            type = nullable ?? type;
            try
            {
                // The order matters: each type takes the first case that fits. An interface counts
                // as a reference, so an IList<T> field expects { "ref": ... } and not an array.
                switch (type)
                {
                    case var t when t == typeof(string): return json.ValueKind == JsonValueKind.String ? Ok(json.GetString(), out value) : Bad("expected a text");
                    case var t when t == typeof(bool):
                        return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? Ok(json.GetBoolean(), out value) : Bad("expected true or false");
                    // Fractions and numbers out of range fail: 1.5 is refused, and 3000000000 fits
                    // a long but not an int.
                    case var t when t == typeof(int): return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i) ? Ok(i, out value) : Bad("expected an integer");
                    case var t when t == typeof(long): return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long l) ? Ok(l, out value) : Bad("expected an integer");
                    case var t when t == typeof(float): return json.ValueKind == JsonValueKind.Number ? Ok(json.GetSingle(), out value) : Bad("expected a number");
                    case var t when t == typeof(double): return json.ValueKind == JsonValueKind.Number ? Ok(json.GetDouble(), out value) : Bad("expected a number");
                    case var t when t.IsEnum: return Enum(json, t, out value);
                    case var t when t == typeof(Vector2): return Floats(json, 2, 2, out var f2) && Ok(new Vector2(f2[0], f2[1]), out value);
                    case var t when t == typeof(Vector3): return Floats(json, 2, 3, out var f3) && Ok(new Vector3(f3[0], f3[1], f3.Length > 2 ? f3[2] : 0), out value);
                    case var t when t == typeof(Vector4): return Floats(json, 4, 4, out var f4) && Ok(new Vector4(f4[0], f4[1], f4[2], f4[3]), out value);
                    case var t when t == typeof(RectF): return Floats(json, 4, 4, out var fr) && Ok(new RectF(fr[0], fr[1], fr[2], fr[3]), out value);
                    case var t when t == typeof(ColorF): return Color(json, out var c) && Ok(c, out value);
                    case var t when t == typeof(Color32): return Color(json, out var c32) && Ok(c32.ToColor32(), out value);
                    case var t when t == typeof(Texture): return Texture(json, out value);
                    case var t when t == typeof(Material): return MaterialValue(json, out value);
                    case var t when t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface:
                        return Reference(json, t, out value);
                    case var t when t.IsArray && t.GetArrayRank() == 1: return Array(json, t.GetElementType()!, out value, asArray: true);
                    case var t when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>): return Array(json, t.GetGenericArguments()[0], out value, asArray: false);
                    case var t when t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null:
                        return Record(json, t, out value);
                    default: return Bad($"a field of type {type.Name} cannot be written in a description");
                }
            }
            catch (FormatException e) { return Bad(e.Message); }
        }

        /// <summary>
        /// Returns true so that it can end an &amp;&amp; chain; if an earlier part fails, value
        /// keeps the null set at the start.
        /// </summary>
        private static bool Ok(object? v, out object? value) { value = v; return true; }

        // { "shader": "Name", "floats": { "_Property": 1 } }; each object gets a material of its own.
        private bool MaterialValue(JsonElement json, out object? value)
        {
            value = null;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
                return Bad("a material is { \"shader\": name, \"floats\": { property: number } }");
            // The shader's name serves for both constructor arguments.
            var material = new Material(shader.GetString()!, shader.GetString()!);
            if (json.TryGetProperty("floats", out var floats))
            {
                // A fault from here on drops the half-filled material, as value is assigned only
                // at the end.
                if (floats.ValueKind != JsonValueKind.Object) return Bad("a material's floats are an object of numbers");
                foreach (var f in floats.EnumerateObject())
                {
                    if (f.Value.ValueKind != JsonValueKind.Number) return Bad($"material float '{f.Name}' is not a number");
                    material.SetFloat(f.Name, f.Value.GetSingle());
                }
            }
            value = material;
            return true;
        }

        /// <summary>
        /// Reports and returns false, so a converter can fail in one return statement.
        /// </summary>
        private bool Bad(string message) { Fail(IssueKind.BadValue, message); return false; }

        /// <summary>
        /// On false f is null, so callers must test the result before they index it.
        /// </summary>
        private bool Floats(JsonElement json, int min, int max, out float[] f)
        {
            f = JsonValues.Floats(json, min, max)!;
            return f is not null || Bad(min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        }

        private bool Enum(JsonElement json, Type t, out object? value)
        {
            value = null;
            // Names match without regard to case. TryParse would also take digits in quotes, so
            // the int test refuses "1", while the bare number 1 is accepted below if the enum
            // defines it.
            if (json.ValueKind == JsonValueKind.String && System.Enum.TryParse(t, json.GetString(), ignoreCase: true, out var e)
                && System.Enum.IsDefined(t, e!) && !int.TryParse(json.GetString(), out _))
                return Ok(e, out value);
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int n) && System.Enum.IsDefined(t, System.Enum.ToObject(t, n)))
                return Ok(System.Enum.ToObject(t, n), out value);
            return Bad($"'{json}' is not one of {string.Join(", ", System.Enum.GetNames(t))}");
        }

        private bool Color(JsonElement json, out ColorF c)
        {
            c = default;
            if (json.ValueKind == JsonValueKind.String)
            {
                string s = json.GetString()!;
                // The length test comes first, so s[0] is not read on an empty text, and the hex
                // digits are six or eight.
                if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v))
                {
                    // Six digits get an opaque alpha byte: "#ff8000" becomes 0xFF8000FF, which
                    // gives red 1, green 128/255, blue 0 and alpha 1.
                    if (s.Length == 7) v = (v << 8) | 0xFF;
                    c = new ColorF((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                    return true;
                }
                return Bad($"'{s}' is not a colour (#rrggbb or #rrggbbaa)");
            }
            // Array values are taken as they stand and not divided by 255; a missing fourth number
            // means alpha 1.
            if (!Floats(json, 3, 4, out var f)) return false;
            c = new ColorF(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
            return true;
        }

        /// <summary>
        /// Reads the text and object forms of an asset reference. A wrong JSON kind is a BadValue,
        /// while a right form that names nothing is a BadAsset.
        /// </summary>
        private bool Asset(JsonElement json, out AssetReference? a)
        {
            a = null;
            if (json.ValueKind == JsonValueKind.String) a = new AssetReference(json.GetString(), null, null);
            else if (json.ValueKind == JsonValueKind.Object)
            {
                string? Get(string k) => json.TryGetProperty(k, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                string? bundle = Get("bundle"), asset = Get("asset");
                // With a bundle, "asset" is the name inside it; without one, "asset" is a path,
                // the same as the plain text form.
                a = bundle is not null ? new AssetReference(null, bundle, asset) : new AssetReference(asset, null, null);
            }
            if (a is null) { Bad("expected an asset: \"path\", { \"asset\": path } or { \"bundle\": b, \"asset\": a }"); return false; }
            bool named = a.Bundle is not null ? !string.IsNullOrEmpty(a.Asset) : !string.IsNullOrEmpty(a.Path);
            if (!named) { Fail(IssueKind.BadAsset, "the asset reference names no asset"); return false; }
            return true;
        }

        private bool Texture(JsonElement json, out object? value)
        {
            value = null;
            if (!Asset(json, out var a)) return false;
            LastAsset = a;
            value = owner.assets(a!, typeof(Texture));
            return true;
        }

        private bool Reference(JsonElement json, Type t, out object? value)
        {
            value = null;
            if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out _) && t == typeof(GameObject))
            {
                if (!Asset(json, out var a)) return false;
                value = owner.assets(a!, typeof(GameObject));
                if (value is null) Fail(IssueKind.UnresolvedReference, $"no template at '{a!.Path ?? a.Bundle + "/" + a.Asset}'");
                return value is not null;
            }
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
                return Bad("expected a reference { \"ref\": \"Path/To/Node\" }");
            string path = r.GetString()!;
            var go = Find(path);
            if (go is null) { Fail(IssueKind.UnresolvedReference, $"no node at '{path}'"); return false; }
            if (t == typeof(GameObject)) return Ok(go, out value);
            // The first component that is a t, derives from it or implements it is taken.
            foreach (var c in go.components)
                if (t.IsInstanceOfType(c)) return Ok(c, out value);
            Fail(IssueKind.UnresolvedReference, $"node '{path}' has no {t.Name}");
            return false;
        }

        /// <summary>
        /// One faulty element fails the whole array, so the field is not set with gaps or shifted
        /// indexes.
        /// </summary>
        private bool Array(JsonElement json, Type element, out object? value, bool asArray)
        {
            value = null;
            if (json.ValueKind != JsonValueKind.Array) return Bad("expected an array");
            var items = new List<object?>();
            foreach (var e in json.EnumerateArray())
            {
                if (!Convert(e, element, out var v)) return false;
                items.Add(v);
            }
            if (asArray)
            {
                // Reflection refuses an object array for a typed field, so the array, like the
                // list below, is made with the exact element type.
                var arr = System.Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                value = arr;
            }
            else
            {
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
                foreach (var v in items) list.Add(v);
                value = list;
            }
            return true;
        }

        /// <summary>
        /// Fills a new object from its public writable fields. Keys left out keep what the
        /// constructor set; an unknown key or a bad value abandons the whole record.
        /// </summary>
        private bool Record(JsonElement json, Type t, out object? value)
        {
            value = null;
            if (json.ValueKind != JsonValueKind.Object) return Bad($"expected an object for {t.Name}");
            object result = Activator.CreateInstance(t)!;
            foreach (var p in json.EnumerateObject())
            {
                var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
                if (f is null || f.IsInitOnly) { Fail(IssueKind.UnknownField, $"{t.Name} has no public field '{p.Name}'"); return false; }
                if (!Convert(p.Value, f.FieldType, out var v)) return false;
                f.SetValue(result, v);
            }
            return Ok(result, out value);
        }
    }
}
