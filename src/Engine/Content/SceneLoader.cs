/*
 * Turns JSON text into scene objects, template objects or records. BuildScene, ReadTemplate and
 * ReadRecord parse the text, measure it with CheckSize before building, then read it. BuildObject
 * recurses through children and hands components to BuildComponent, whose fields go through
 * SetFields into ReadValue, which picks a reading by the target's type. One Context per call
 * carries the ids, the counts and the references still waiting. A reference is only noted while
 * reading, and Context.Resolve fills it in once the whole file is read, so an object may refer to
 * one that comes later.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace TaigaEngine;

/// <summary>
/// Reads the JSON scene format: a scene is {"objects": [object...]}, a template is one object ({"object": {...}} or
/// the object itself), a record is a JSON value read into a type. An object is
/// {"id", "name", "tag", "layer", "active", "position", "rotation" (Euler degrees), "scale",
///  "components": [{"type", "id", "enabled", "fields": {...}}], "children": [...]} or an instance
/// {"template": "Cars/X", ..., "overrides": {"Child/Path": {"ComponentType": {fields}}}} with the same extras.
/// Field values: numbers, booleans, strings, enum names, [x,y,z] vectors, [r,g,b(,a)] or "#RRGGBB" colours,
/// arrays, nested objects, {"ref": id} to an object or component of the same file, {"template": path} or a
/// path string for template fields, and paths for pictures, sounds and mesh files.
/// </summary>
public static class SceneLoader
{
    /// <summary>
    /// Hand-edited files may hold trailing commas and comments. MaxDepth is left alone, so the
    /// parser's default nesting limit applies, and that also bounds how deep BuildObject and
    /// ReadValue recurse within one file.
    /// </summary>
    static readonly JsonDocumentOptions jsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The state of reading one file. Each entry point makes its own, so id 1 in a template and id
    /// 1 in the scene that uses it do not clash, and neither file can refer to the other's ids.
    /// </summary>
    sealed class Context(string file)
    {
        public readonly string File = file;
        public readonly Dictionary<string, object> Ids = new(StringComparer.Ordinal);
        /// <summary>
        /// One entry per reference met while reading: the id, the type the receiver needs, the
        /// callback that stores the value, and the place to name if it fails.
        /// </summary>
        public readonly List<(string id, Type type, Action<object?> set, string where)> Fixups = new();
        /// <summary>
        /// CheckSize fills these from the file's own nodes, then CountInstance adds each template's
        /// tree, so the limits apply to the running total.
        /// </summary>
        public int Objects, Components;

        /// <summary>
        /// Must run after the last object is built, since only then does Ids hold each id of the
        /// file. The stored callbacks are those ReadValue was given, so the range and action checks
        /// in SetFields run here for referenced values.
        /// </summary>
        public void Resolve()
        {
            foreach (var (id, type, set, where) in Fixups)
            {
                if (!Ids.TryGetValue(id, out var target))
                    throw new SceneFormatException($"{where}: broken reference to id '{id}'");
                set(Convert(target, type) ?? throw new SceneFormatException(
                    $"{where}: id '{id}' is a {Describe(target)}, not a {type.Name}"));
            }
        }

        static string Describe(object o) => o is SceneObject so ? "object '" + so.name + "'" : o.GetType().Name;

        /// <summary>
        /// Lets an id stand for something related to what it names. If id 5 is a scene object and
        /// the field wants a Transform, the object's transform is given; if the field wants another
        /// component type, that object is asked for one. A component id works the same way through
        /// its owner. Null means no match, which Resolve reports.
        /// </summary>
        static object? Convert(object target, Type type)
        {
            if (type.IsInstanceOfType(target)) return target;
            var so = target as SceneObject ?? (target as Component)?.sceneObject;
            if (so == null) return null;
            if (type == typeof(SceneObject)) return so;
            if (type == typeof(Transform)) return so.transform;
            if (typeof(Component).IsAssignableFrom(type)) return so.GetComponent(type);
            return null;
        }
    }

    /// <summary>
    /// JsonException is turned into SceneFormatException here so that callers meet one exception
    /// type, with the file named.
    /// </summary>
    static JsonDocument Parse(string json, string file)
    {
        try { return JsonDocument.Parse(json, jsonOptions); }
        catch (JsonException e) { throw new SceneFormatException($"{file}: not valid JSON: {e.Message}"); }
    }

    /// <summary>Builds a scene's objects into <paramref name="scene"/> (not yet live). Throws SceneFormatException on any fault.</summary>
    public static void BuildScene(string json, string file, Scene scene)
    {
        using var doc = Parse(json, file);
        var ctx = new Context(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw new SceneFormatException($"{file}: a scene file needs an \"objects\" array");
        // Kept before the try: nothing has been built yet, so a refusal here leaves nothing to
        // tear down.
        CheckSize(root, objs.EnumerateArray(), ctx);
        try
        {
            foreach (var o in objs.EnumerateArray()) BuildObject(o, null, scene, ctx, "");
            // References come before the physics check, so colliders are judged with their fields
            // filled in.
            ctx.Resolve();
            CheckPhysics(scene, file);
        }
        catch
        {
            // A failure halfway leaves some roots in the scene already. They are destroyed before
            // the same exception goes on to the caller.
            scene.DestroyRoots();
            throw;
        }
    }

    /// <summary>A collider the physics would stop on (beyond the world, not finite, a hull without volume) is refused here, by name.</summary>
    static void CheckPhysics(Scene scene, string file)
    {
        // Stops at the first collider that reports a problem; a null from PhysicsProblem means it
        // has none.
        foreach (var root in scene.roots)
            foreach (var c in root.GetComponentsInChildren<Collider>(true))
                if (c.PhysicsProblem() is { } problem)
                    throw new SceneFormatException($"{file}: object '{PathOf(c.transform)}' {c.GetType().Name}: {problem}");
    }

    /// <summary>
    /// Walks up to the root and joins names on the way back, giving for example "Car/Body/Wheel".
    /// </summary>
    static string PathOf(Transform t) => t.parent == null ? t.sceneObject.name : PathOf(t.parent) + "/" + t.sceneObject.name;

    /// <summary>Counts what a file asks for before anything is built; refuses it when that is beyond the limits.</summary>
    static void CheckSize(JsonElement root, IEnumerable<JsonElement> objects, Context ctx)
    {
        // Two separate measures: the limits are compared with this file's own numbers, while the
        // budget, which may be absent, is charged with what the file asks for.
        var limits = SceneLimits.Current;
        var budget = ContentBudget.Current;
        // First pass: visits every array and object in the document, whatever key it sits under,
        // so lists inside component fields, overrides and records are measured too. An explicit
        // stack takes the place of recursion.
        var stack = new Stack<JsonElement>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e.ValueKind == JsonValueKind.Array)
            {
                if (e.GetArrayLength() > limits.MaxListLength)
                    throw new SceneFormatException($"{ctx.File}: a list of {e.GetArrayLength()} entries, more than the limit of {limits.MaxListLength}");
                budget?.Take(ContentBudget.Kind.ListEntries, e.GetArrayLength(), ctx.File);
                foreach (var x in e.EnumerateArray()) if (x.ValueKind is JsonValueKind.Array or JsonValueKind.Object) stack.Push(x);
            }
            else if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject())
                {
                    if (budget != null) CountBuilt(p, budget, ctx.File);
                    if (p.Value.ValueKind is JsonValueKind.Array or JsonValueKind.Object) stack.Push(p.Value);
                }
        }
        // Scene objects are the given ones and the entries of every "children" list under them.
        foreach (var o in objects) stack.Push(o);
        // Second pass: the stack is empty again apart from the given objects. Only "children" is
        // followed, so nested data in fields does not count as scene objects. Malformed nodes are
        // passed over here because BuildObject and BuildComponent refuse them with a better
        // message. For a record the list is empty and both counts stay zero.
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.ValueKind != JsonValueKind.Object) continue;
            ctx.Objects++;
            if (o.TryGetProperty("components", out var c) && c.ValueKind == JsonValueKind.Array) ctx.Components += c.GetArrayLength();
            if (o.TryGetProperty("children", out var k) && k.ValueKind == JsonValueKind.Array)
                foreach (var x in k.EnumerateArray()) stack.Push(x);
        }
        // The limits are checked before the budget is charged, so a file that is over the limits
        // takes nothing from the object and component budget.
        CheckCounts(ctx);
        budget?.Take(ContentBudget.Kind.Objects, ctx.Objects, ctx.File);
        budget?.Take(ContentBudget.Kind.Components, ctx.Components, ctx.File);
    }

    /// <summary>What a field will build, by the names the engine's meshes, colliders and terrains use.</summary>
    static void CountBuilt(JsonProperty p, ContentBudget budget, string file)
    {
        // Matching goes by key name alone, wherever the key appears in the file, so a new mesh or
        // terrain field under another name is not counted until it is added here.
        var v = p.Value;
        switch (p.Name)
        {
            case "vertices" or "positions" when v.ValueKind == JsonValueKind.Array:
                budget.Take(ContentBudget.Kind.MeshCorners, v.GetArrayLength(), file);
                break;
            case "triangles" when v.ValueKind == JsonValueKind.Array:
                // Three indices make a triangle: a list of 36 entries is charged as 12.
                budget.Take(ContentBudget.Kind.Triangles, v.GetArrayLength() / 3, file);
                break;
            case "heights" when v.ValueKind == JsonValueKind.Array:
                budget.Take(ContentBudget.Kind.TerrainPoints, v.GetArrayLength(), file);
                break;
            // A resolution of 100 is charged as 100 * 100 = 10,000 points. The product is taken as
            // long so it cannot overflow int. Values that are not positive or lie above the
            // maximum are not charged here.
            case "resolution" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var r) && r > 0 && r <= Terrain.MaxResolution:
                // A terrain makes its grid from its resolution, heights given or not.
                budget.Take(ContentBudget.Kind.TerrainPoints, (long)r * r, file);
                break;
        }
    }

    /// <summary>
    /// Called again after each instance is added, so totals that creep over the limit are caught at
    /// the instance that does it. A count equal to the limit still passes.
    /// </summary>
    static void CheckCounts(Context ctx)
    {
        var limits = SceneLimits.Current;
        if (ctx.Objects > limits.MaxObjects)
            throw new SceneFormatException($"{ctx.File}: {ctx.Objects} objects, more than the limit of {limits.MaxObjects}");
        if (ctx.Components > limits.MaxComponents)
            throw new SceneFormatException($"{ctx.File}: {ctx.Components} components, more than the limit of {limits.MaxComponents}");
    }

    /// <summary>An instance adds the template's whole tree to the file's counts.</summary>
    static void CountInstance(SceneObject proto, Context ctx)
    {
        var stack = new Stack<Transform>();
        stack.Push(proto.transform);
        // Starts at -1 because the instance node itself was already counted by CheckSize and
        // stands for the template's root. One component per object is left out as well. A template
        // of three objects with 2, 1 and 4 components adds 2 objects and 1 + 0 + 3 = 4 components.
        int objects = -1, components = 0;
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            objects++;
            components += t.sceneObject.components.Count - 1;
            foreach (var c in t.children) stack.Push(c);
        }
        ctx.Objects += objects;
        ctx.Components += components;
        // BuildObject calls this before cloning, so a tree that would pass the limit is refused
        // without being copied.
        CheckCounts(ctx);
        ContentBudget.Current?.Take(ContentBudget.Kind.Objects, objects, ctx.File);
        ContentBudget.Current?.Take(ContentBudget.Kind.Components, components, ctx.File);
    }

    /// <summary>Builds a template object outside every scene.</summary>
    public static SceneObject ReadTemplate(string json, string file)
    {
        using var doc = Parse(json, file);
        var ctx = new Context(file);
        var node = doc.RootElement;
        // Accepts both forms: with an "object" key the inner value is the template, without it the
        // root itself is.
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("object", out var inner)) node = inner;
        if (node.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{file}: a template is one object");
        // The whole document is walked for list sizes, but only the template node is counted as an
        // object, so a wrapper does not add one.
        CheckSize(doc.RootElement, [node], ctx);
        var obj = BuildObject(node, null, null, ctx, "");
        ctx.Resolve();
        return obj;
    }

    /// <summary>Reads a record (a JSON value) into a new instance of <paramref name="type"/>.</summary>
    public static object? ReadRecord(Type type, string json, string file)
    {
        using var doc = Parse(json, file);
        var ctx = new Context(file);
        // No scene objects are expected in a record, so only its lists and the mesh and terrain
        // data are measured.
        CheckSize(doc.RootElement, [], ctx);
        object? result = null;
        // ReadValue hands its result to a callback instead of returning it. A record registers no
        // ids, so a {"ref": id} accepted while reading is reported as a broken reference by
        // Resolve just below.
        Guard(file, () => ReadValue(type, doc.RootElement, ctx, file, v => result = v));
        ctx.Resolve();
        return result;
    }

    /// <summary>
    /// The default is only for a missing key. A key that is present with another kind of value,
    /// null included, is an error. The element must already be known to be an object.
    /// </summary>
    static string Str(JsonElement e, string key, string def, string where)
    {
        if (!e.TryGetProperty(key, out var v)) return def;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new SceneFormatException($"{where}: \"{key}\" must be text, got {Clip(v)}");
    }

    /// <summary>
    /// Checks the kind first because EnumerateArray on anything else throws an exception that does
    /// not say where in the file the fault lies. Members does the same for objects.
    /// </summary>
    static JsonElement.ArrayEnumerator Items(JsonElement e, string key, string where) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new SceneFormatException($"{where}: \"{key}\" must be a list, got {Clip(e)}");

    static JsonElement.ObjectEnumerator Members(JsonElement e, string what, string where) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new SceneFormatException($"{where}: {what} must be a JSON object, got {Clip(e)}");

    /// <summary>A value as it appears in a message: short, whatever the file holds.</summary>
    static string Clip(JsonElement e)
    {
        // At most 60 characters come out: a longer text keeps its first 57 and gains three dots.
        var raw = e.GetRawText();
        return raw.Length <= 60 ? raw : raw[..57] + "...";
    }

    /// <summary>
    /// Runs one step of reading; a fault the checks above did not foresee (a setter that throws, a number out of
    /// range) still becomes a scene-format error naming the place.
    /// </summary>
    static void Guard(string where, Action step)
    {
        // SceneFormatException is not among the caught types, so an error from deeper down passes
        // through with its more exact place intact. Guards therefore nest without piling up
        // prefixes.
        try { step(); }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException
                                      or TargetInvocationException or InvalidCastException or KeyNotFoundException or IndexOutOfRangeException
                                      or NotSupportedException or MemberAccessException)
        {
            // Reflection wraps what a setter or constructor throws, and the wrapper's own message
            // says nothing useful, so the inner one is reported.
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            throw new SceneFormatException($"{where}: {inner.Message}");
        }
    }

    static SceneObject LoadTemplate(string tplPath, string where)
    {
        try { return Resources.LoadTemplateChecked(tplPath); }
        // Inside a template the inner message already names its file; the outermost file adds its own place.
        catch (SceneFormatException x)
        {
            // (Checked here, not in a filter: a filter runs before the inner template's finally has popped it.)
            if (Resources.TemplateDepth > 0) throw;
            throw new SceneFormatException($"{where}: {(x.Message.StartsWith("template", StringComparison.Ordinal) ? "" : $"template '{tplPath}': ")}{x.Message}");
        }
    }

    /// <summary>
    /// Builds one node and everything under it. Only a root is given the scene; a child gets null
    /// and joins through its parent. The path grows with each level and serves only for messages.
    /// </summary>
    static SceneObject BuildObject(JsonElement node, Transform? parent, Scene? scene, Context ctx, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{ctx.File}: under '{parentPath}': an object must be a JSON object, got {Clip(node)}");
        SceneObject obj;
        string name;
        string path;
        var given = Str(node, "name", "", $"{ctx.File}: under '{parentPath}'");
        if (node.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String)
                throw new SceneFormatException($"{ctx.File}: object '{(parentPath.Length == 0 ? given : parentPath + "/" + given)}': \"template\" must be a resource path, got {Clip(tpl)}");
            var tplPath = tpl.GetString()!;
            name = given;
            // A root instance without a name is called by its template path in messages, since the
            // name it takes from the template is not known until it is loaded.
            path = parentPath.Length == 0 ? (name.Length > 0 ? name : tplPath) : parentPath + "/" + name;
            var proto = LoadTemplate(tplPath, $"{ctx.File}: object '{path}'");
            CountInstance(proto, ctx);
            // The loaded template is the shared model, so the instance is a clone and later
            // changes touch only that. With wake: false the copy stays asleep while overrides and
            // fields are still being set.
            obj = SceneCloner.Clone(proto, parent, scene, wake: false, cloneSuffix: false);
            if (name.Length > 0) obj.name = name;
            // Overrides come before the node's own keys, components and children. So a "position"
            // on the instance wins over one given in an override for the template's root, and
            // override paths can reach only what the template brought.
            if (node.TryGetProperty("overrides", out var ov)) ApplyOverrides(obj, ov, ctx, path);
        }
        else
        {
            // "Object" is used only when the key is missing; a name given as empty text is kept.
            name = given.Length > 0 || node.TryGetProperty("name", out _) ? given : "Object";
            path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            // Passing the scene only for a root keeps children out of the scene's list of roots.
            obj = new SceneObject(name, parent == null ? scene : null);
            if (parent != null) obj.transform.SetParent(parent, false);
        }
        string where = $"{ctx.File}: object '{path}'";
        // Keys absent from the node are not touched, so an instance keeps its template's tag,
        // layer and placement unless the node sets them. An unknown key is an error, which catches
        // misspellings.
        foreach (var p in node.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id": Register(ctx, p.Value, obj, where); break;
                // Known keys handled before or after this loop; they are listed so that the
                // default case does not refuse them.
                case "name": case "template": case "overrides": case "components": case "children": break;
                case "tag":
                    obj.tag = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new SceneFormatException($"{where}: \"tag\" must be text, got {Clip(p.Value)}");
                    break;
                case "layer": obj.layer = ReadInt(p.Value, where + " layer"); break;
                case "active":
                    obj.activeSelf_ = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False
                        ? p.Value.GetBoolean() : throw new SceneFormatException($"{where}: \"active\" must be true or false, got {Clip(p.Value)}");
                    break;
                case "position": obj.transform.localPosition = (Vector3)ReadPlain(typeof(Vector3), p.Value, where + " position")!; break;
                case "rotation": obj.transform.localRotation = (Quaternion)ReadPlain(typeof(Quaternion), p.Value, where + " rotation")!; break;
                case "scale": obj.transform.localScale = (Vector3)ReadPlain(typeof(Vector3), p.Value, where + " scale")!; break;
                default: throw new SceneFormatException($"{where}: unknown key '{p.Name}'");
            }
        }
        // Components and children are added to what a template instance already has; they do not
        // replace it.
        if (node.TryGetProperty("components", out var comps))
            foreach (var c in Items(comps, "components", where)) BuildComponent(obj, c, ctx, where);
        if (node.TryGetProperty("children", out var kids))
            foreach (var k in Items(kids, "children", where)) BuildObject(k, obj.transform, null, ctx, path);
        return obj;
    }

    static void Register(Context ctx, JsonElement idEl, object target, string where)
    {
        var id = IdOf(idEl, where);
        if (!ctx.Ids.TryAdd(id, target)) throw new SceneFormatException($"{where}: duplicate id '{id}'");
    }

    /// <summary>
    /// Numbers keep their raw text, so 7 and "7" are the same id, while 7 and 7.0 are different
    /// ones. Register and the reading of references both go through here and so agree.
    /// </summary>
    static string IdOf(JsonElement idEl, string where) => idEl.ValueKind switch
    {
        JsonValueKind.Number => idEl.GetRawText(),
        JsonValueKind.String => idEl.GetString()!,
        _ => throw new SceneFormatException($"{where}: an id must be a number or text, got {Clip(idEl)}"),
    };

    static void BuildComponent(SceneObject obj, JsonElement node, Context ctx, string where)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{where}: a component must be a JSON object, got {Clip(node)}");
        var typeName = Str(node, "type", "", where);
        // Resolve also gives null for a short name that two component classes share, so such a
        // component must be written with its full name.
        var type = ComponentTypes.Resolve(typeName) ?? throw new SceneFormatException($"{where}: unknown component '{typeName}'");
        Component c;
        // The object already has its transform, so a Transform entry sets fields on that one
        // instead of adding a second.
        if (type == typeof(Transform)) c = obj.transform;
        else
        {
            Component? made = null;
            // A constructor that throws or is missing becomes a scene-format error at this
            // component.
            Guard($"{where} {typeName}", () => made = (Component)Activator.CreateInstance(type)!);
            c = made!;
            // Attached before its keys are read, but not woken, so it does not wake with its
            // fields still unset.
            obj.AddComponent(c, wake: false);
        }
        string cwhere = where + " " + typeName;
        foreach (var p in node.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type": break;
                case "id": Register(ctx, p.Value, c, cwhere); break;
                case "enabled":
                    c.enabled = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False
                        ? p.Value.GetBoolean() : throw new SceneFormatException($"{cwhere}: \"enabled\" must be true or false, got {Clip(p.Value)}");
                    break;
                case "fields": SetFields(c, p.Value, ctx, cwhere); break;
                default: throw new SceneFormatException($"{cwhere}: unknown key '{p.Name}'");
            }
        }
    }

    static void ApplyOverrides(SceneObject obj, JsonElement ov, Context ctx, string path)
    {
        foreach (var target in Members(ov, "\"overrides\"", $"{ctx.File}: object '{path}'"))
        {
            // An empty key means the instance's root; any other is a path below it, such as
            // "Body/Wheel".
            var t = target.Name.Length == 0 ? obj.transform : obj.transform.Find(target.Name);
            string where = $"{ctx.File}: object '{path}' override '{target.Name}'";
            if (t == null) throw new SceneFormatException($"{where}: no such child");
            foreach (var comp in Members(target.Value, "an override", where))
            {
                // "active" and "position" are matched before component names and act on the object
                // and its transform. Every other key must name a component the target already has,
                // because overrides change components and do not add them.
                if (comp.Name == "active")
                {
                    t.sceneObject.activeSelf_ = comp.Value.ValueKind is JsonValueKind.True or JsonValueKind.False
                        ? comp.Value.GetBoolean() : throw new SceneFormatException($"{where}: \"active\" must be true or false, got {Clip(comp.Value)}");
                    continue;
                }
                if (comp.Name == "position") { t.localPosition = (Vector3)ReadPlain(typeof(Vector3), comp.Value, where)!; continue; }
                var type = ComponentTypes.Resolve(comp.Name) ?? throw new SceneFormatException($"{where}: unknown component '{comp.Name}'");
                var c = t.sceneObject.GetComponent(type) ?? throw new SceneFormatException($"{where}: has no {comp.Name}");
                // The context is that of the file holding the instance, so an override may refer
                // to objects of that file by id, even ones built later.
                SetFields(c, comp.Value, ctx, where + " " + comp.Name);
            }
        }
    }

    /// <summary>
    /// Used for components, overrides and nested data objects alike. Only members that DataMembers
    /// lists can be set, with names matched by exact case. Members that the JSON leaves out keep
    /// the value they have. A null context forbids references in the fields.
    /// </summary>
    static void SetFields(object target, JsonElement fields, Context? ctx, string where)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{where}: fields must be a JSON object, got {Clip(fields)}");
        var members = DataMembers.Of(target.GetType());
        foreach (var f in fields.EnumerateObject())
        {
            if (!members.TryGetValue(f.Name, out var m))
                throw new SceneFormatException($"{where}: unknown field '{f.Name}' on {target.GetType().Name}");
            var fwhere = where + "." + f.Name;
            var range = m.GetCustomAttribute<SceneRangeAttribute>();
            bool action = m.IsDefined(typeof(InputActionAttribute));
            // The checks sit in the callback so that they see the converted value, whether it
            // arrives at once or from Resolve. Nothing is stored unless they pass.
            Guard(fwhere, () => ReadValue(DataMembers.TypeOf(m), f.Value, ctx, fwhere, v =>
            {
                // Null, vectors and lists are not IConvertible, so the range is applied to single
                // values only.
                if (range != null && v is IConvertible n)
                {
                    var d = n.ToDouble(System.Globalization.CultureInfo.InvariantCulture);
                    // Both ends are allowed: with a range of 0 to 1, 1 passes and 1.5 is refused.
                    // Writing it as a negated test also refuses NaN, for which both comparisons
                    // are false.
                    if (!(d >= range.Min && d <= range.Max)) throw new SceneFormatException($"{fwhere}: {d} is outside {range.Min} to {range.Max}");
                }
                if (action && v is string name && !InputActions.IsKnown(name))
                    throw new SceneFormatException($"{fwhere}: unknown input action '{name}' (known: {string.Join(", ", InputActions.All)})");
                DataMembers.Set(m, target, v);
            }));
        }
    }

    /// <summary>
    /// Refuses fractions and anything outside int, such as 2.5 or 3000000000, instead of rounding
    /// or wrapping.
    /// </summary>
    static int ReadInt(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw new SceneFormatException($"{where}: expected a whole number, got {Clip(e)}");

    /// <summary>
    /// A number too large for float, such as 1e40, can parse as infinity, so the finite test is
    /// needed as well.
    /// </summary>
    static float ReadFloat(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw new SceneFormatException($"{where}: expected a number, got {Clip(e)}");

    /// <summary>
    /// The counts are the lengths allowed: a colour passes 3 and 4, a Vector3 only 3.
    /// </summary>
    static float[] Floats(JsonElement e, string where, params int[] counts)
    {
        if (e.ValueKind != JsonValueKind.Array || !counts.Contains(e.GetArrayLength()))
            throw new SceneFormatException($"{where}: expected an array of {string.Join(" or ", counts)} numbers, got {Clip(e)}");
        return e.EnumerateArray().Select(x => ReadFloat(x, where)).ToArray();
    }

    /// <summary>Reads a value that cannot hold references.</summary>
    static object? ReadPlain(Type t, JsonElement e, string where)
    {
        // With a null context no reference can be put off, so the callback has run by the time
        // ReadValue returns and the result can be handed straight back.
        object? r = null;
        ReadValue(t, e, null, where, v => r = v);
        return r;
    }

    /// <summary>
    /// Reads a value as type t and passes it to set, which is called at once except for references,
    /// where Resolve calls it later. Callers must therefore not rely on the value being there on
    /// return when a context is given. The order of the branches matters: exact types come first,
    /// then references, templates and assets, and plain nested objects last.
    /// </summary>
    static void ReadValue(Type t, JsonElement e, Context? ctx, string where, Action<object?> set)
    {
        var under = Nullable.GetUnderlyingType(t);
        if (under != null)
        {
            if (e.ValueKind == JsonValueKind.Null) { set(null); return; }
            t = under;
        }
        // Null is accepted for reference types and nullable values. For any other value type it
        // falls through to a branch below that refuses it.
        if (e.ValueKind == JsonValueKind.Null && !t.IsValueType) { set(null); return; }
        if (t == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) throw new SceneFormatException($"{where}: expected text, got {Clip(e)}");
            set(e.GetString());
        }
        else if (t == typeof(int)) set(ReadInt(e, where));
        else if (t == typeof(float)) set(ReadFloat(e, where));
        else if (t == typeof(double)) set(e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw new SceneFormatException($"{where}: expected a number"));
        else if (t == typeof(long)) set(e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw new SceneFormatException($"{where}: expected a whole number"));
        else if (t == typeof(byte)) set((byte)ReadInt(e, where));
        else if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new SceneFormatException($"{where}: expected true or false, got {Clip(e)}");
            set(e.GetBoolean());
        }
        else if (t.IsEnum)
        {
            // TryParse is case-sensitive here, but it also takes numeric text and comma-separated
            // names, so IsDefined is needed to refuse text whose value the enum does not define.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), false, out var ev) && Enum.IsDefined(t, ev!)) set(ev);
            else if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)) set(Enum.ToObject(t, n));
            else throw new SceneFormatException($"{where}: '{Clip(e)}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        else if (t == typeof(Vector3)) { var f = Floats(e, where, 3); set(new Vector3(f[0], f[1], f[2])); }
        else if (t == typeof(Vector2)) { var f = Floats(e, where, 2); set(new Vector2(f[0], f[1])); }
        else if (t == typeof(Vector4)) { var f = Floats(e, where, 4); set(new Vector4(f[0], f[1], f[2], f[3])); }
        else if (t == typeof(Quaternion))
        {
            // Three numbers are Euler degrees; four are x, y, z, w and are scaled to unit length,
            // so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            var f = Floats(e, where, 3, 4);
            set(f.Length == 3 ? MathX.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])));
        }
        else if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                if (!Color.TryParseHex(e.GetString()!, out var c)) throw new SceneFormatException($"{where}: '{e.GetString()}' is not a #RRGGBB colour");
                set(c);
            }
            else
            {
                // Alpha is optional and defaults to opaque: [1, 0.5, 0] gets an alpha of 1.
                var f = Floats(e, where, 3, 4);
                set(new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f));
            }
        }
        else if (IsRef(e))
        {
            // The context is null for values from ReadPlain and for fields inside a struct, where
            // a late write would reach a copy or nothing.
            if (ctx == null) throw new SceneFormatException($"{where}: a reference is not allowed here");
            // Any JSON object with a "ref" key lands here, so a nested data class cannot have a
            // field of that name set from scene data.
            if (t != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(t))
                throw new SceneFormatException($"{where}: a {t.Name} cannot hold a reference");
            var id = IdOf(e.GetProperty("ref"), where);
            // Only noted; the target may not exist yet. Whether the id exists and fits the type is
            // checked in Resolve.
            ctx.Fixups.Add((id, t, set, where));
        }
        else if (t == typeof(SceneObject))
        {
            // Takes "Cars/X" or {"template": "Cars/X"}. The field receives the template object as
            // loaded, with no clone made as BuildObject does for an instance.
            string? path = e.ValueKind == JsonValueKind.String ? e.GetString()
                : e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var tp) ? tp.GetString() : null;
            if (path == null) throw new SceneFormatException($"{where}: expected {{\"ref\": id}} or a template path, got {Clip(e)}");
            set(LoadTemplate(path, where));
        }
        else if (typeof(Component).IsAssignableFrom(t))
        {
            // A template path for a component field means the template's component of that type.
            if (e.ValueKind != JsonValueKind.String) throw new SceneFormatException($"{where}: expected {{\"ref\": id}} or a template path, got {Clip(e)}");
            var proto = LoadTemplate(e.GetString()!, where);
            set(proto.GetComponent(t) ?? throw new SceneFormatException($"{where}: template '{e.GetString()}' has no {t.Name}"));
        }
        else if (AssetLoaders.CanLoad(t))
        {
            if (e.ValueKind != JsonValueKind.String) throw new SceneFormatException($"{where}: expected a resource path, got {Clip(e)}");
            // Checked before the loader sees the path, and the message uses the printable form so
            // the control character does not end up in it.
            if (!Resources.IsPlainPath(e.GetString()!))
                throw new SceneFormatException($"{where}: resource path '{Resources.Printable(e.GetString()!)}' holds a control character");
            set(Resources.LoadAsset(t, e.GetString()!));
        }
        else if (t == typeof(Mesh) && e.ValueKind == JsonValueKind.String)
        {
            set(Resources.LoadMesh(e.GetString()!) ?? throw new SceneFormatException($"{where}: mesh '{Resources.Printable(e.GetString()!)}' not found or invalid"));
        }
        else if (t.IsArray)
        {
            var et = t.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw new SceneFormatException($"{where}: expected an array, got {Clip(e)}");
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // A fresh variable for each entry: the callback may run only in Resolve, when i
                // has already reached the end. The array itself is stored right after the loop,
                // and late references are written into that same array.
                int idx = i++;
                ReadValue(et, item, ctx, $"{where}[{idx}]", v => arr.SetValue(v, idx));
            }
            set(arr);
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array) throw new SceneFormatException($"{where}: expected an array, got {Clip(e)}");
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                int idx = i++;
                // A slot is added before its value is read, so that list[idx] exists even if a
                // reference fills it later and entries keep the file's order. A value type needs a
                // default instance because the list would not take null.
                list.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
                ReadValue(et, item, ctx, $"{where}[{idx}]", v => list[idx] = v);
            }
            set(list);
        }
        else if (e.ValueKind == JsonValueKind.Object && !t.IsPrimitive && !typeof(Delegate).IsAssignableFrom(t))
        {
            object inst;
            // nonPublic lets data classes keep a private parameterless constructor. A class
            // without one is refused by name; a constructor that throws is left to the enclosing
            // Guard.
            try { inst = Activator.CreateInstance(t, nonPublic: true)!; }
            catch (MissingMethodException) { throw new SceneFormatException($"{where}: {t.Name} cannot be made from scene data"); }
            // A value type is copied on assignment, so it may not hold references that resolve later.
            SetFields(inst, e, t.IsValueType ? null : ctx, where);
            set(inst);
        }
        else throw new SceneFormatException($"{where}: cannot read {Clip(e)} as {t.Name}");
    }

    /// <summary>
    /// Looks only for the key; IdOf checks later that its value is a number or text.
    /// </summary>
    static bool IsRef(JsonElement e) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out _);

    /// <summary>
    /// Looks a member up under the same rules SetFields uses; null means scene data may not set it.
    /// </summary>
    internal static MemberInfo? Member(Type t, string name) => DataMembers.Of(t).GetValueOrDefault(name);
}
