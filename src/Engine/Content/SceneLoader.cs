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
/// path string for template fields, and paths for pictures and sounds.
/// </summary>
public static class SceneLoader
{
    static readonly JsonDocumentOptions jsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    sealed class Context(string file)
    {
        public readonly string File = file;
        public readonly Dictionary<string, object> Ids = new(StringComparer.Ordinal);
        public readonly List<(string id, Type type, Action<object?> set, string where)> Fixups = new();
        public readonly List<SceneObject> Built = new();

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

    static JsonDocument Parse(string json, string file)
    {
        try { return JsonDocument.Parse(json, jsonOptions); }
        catch (JsonException e) { throw new SceneFormatException($"{file}: not valid JSON: {e.Message}"); }
    }

    /// <summary>Builds a scene's objects into <paramref name="scene"/> (not yet live). Throws on any fault.</summary>
    public static void BuildScene(string json, string file, Scene scene)
    {
        using var doc = Parse(json, file);
        var ctx = new Context(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw new SceneFormatException($"{file}: a scene file needs an \"objects\" array");
        try
        {
            foreach (var o in objs.EnumerateArray()) BuildObject(o, null, scene, ctx, "");
            ctx.Resolve();
        }
        catch
        {
            foreach (var o in scene.roots.ToArray()) o.DestroyNow();
            scene.roots.Clear();
            throw;
        }
    }

    /// <summary>Builds a template object outside every scene.</summary>
    public static SceneObject ReadTemplate(string json, string file)
    {
        using var doc = Parse(json, file);
        var ctx = new Context(file);
        var node = doc.RootElement;
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("object", out var inner)) node = inner;
        if (node.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{file}: a template is one object");
        var obj = BuildObject(node, null, null, ctx, "");
        ctx.Resolve();
        return obj;
    }

    /// <summary>Reads a record (a JSON value) into a new instance of <paramref name="type"/>.</summary>
    public static object? ReadRecord(Type type, string json, string file)
    {
        using var doc = Parse(json, file);
        var ctx = new Context(file);
        object? result = null;
        ReadValue(type, doc.RootElement, ctx, file, v => result = v);
        ctx.Resolve();
        return result;
    }

    static string Str(JsonElement e, string key, string def) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : def;

    static SceneObject BuildObject(JsonElement node, Transform? parent, Scene? scene, Context ctx, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{ctx.File}: under '{parentPath}': an object must be a JSON object");
        SceneObject obj;
        string name;
        string path;
        if (node.TryGetProperty("template", out var tpl))
        {
            var tplPath = tpl.GetString() ?? "";
            name = Str(node, "name", "");
            path = parentPath.Length == 0 ? (name.Length > 0 ? name : tplPath) : parentPath + "/" + name;
            var proto = Resources.LoadTemplate(tplPath) ?? throw new SceneFormatException($"{ctx.File}: object '{path}': template '{tplPath}' not found or invalid");
            obj = SceneCloner.Clone(proto, parent, scene, wake: false, cloneSuffix: false);
            if (name.Length > 0) obj.name = name;
            if (node.TryGetProperty("overrides", out var ov)) ApplyOverrides(obj, ov, ctx, path);
        }
        else
        {
            name = Str(node, "name", "Object");
            path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            obj = new SceneObject(name, parent == null ? scene : null);
            if (parent != null) obj.transform.SetParent(parent, false);
        }
        string where = $"{ctx.File}: object '{path}'";
        foreach (var p in node.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id": Register(ctx, p.Value, obj, where); break;
                case "name": case "template": case "overrides": case "components": case "children": break;
                case "tag": obj.tag = p.Value.GetString() ?? "Untagged"; break;
                case "layer": obj.layer = ReadInt(p.Value, where + " layer"); break;
                case "active": obj.activeSelf_ = p.Value.ValueKind == JsonValueKind.True; break;
                case "position": obj.transform.localPosition = (Vector3)ReadPlain(typeof(Vector3), p.Value, where + " position")!; break;
                case "rotation": obj.transform.localRotation = (Quaternion)ReadPlain(typeof(Quaternion), p.Value, where + " rotation")!; break;
                case "scale": obj.transform.localScale = (Vector3)ReadPlain(typeof(Vector3), p.Value, where + " scale")!; break;
                default: throw new SceneFormatException($"{where}: unknown key '{p.Name}'");
            }
        }
        if (node.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray()) BuildComponent(obj, c, ctx, where);
        if (node.TryGetProperty("children", out var kids))
            foreach (var k in kids.EnumerateArray()) BuildObject(k, obj.transform, null, ctx, path);
        return obj;
    }

    static void Register(Context ctx, JsonElement idEl, object target, string where)
    {
        var id = idEl.ValueKind == JsonValueKind.Number ? idEl.GetRawText() : idEl.GetString() ?? "";
        if (!ctx.Ids.TryAdd(id, target)) throw new SceneFormatException($"{where}: duplicate id '{id}'");
    }

    static void BuildComponent(SceneObject obj, JsonElement node, Context ctx, string where)
    {
        var typeName = Str(node, "type", "");
        var type = ComponentTypes.Resolve(typeName) ?? throw new SceneFormatException($"{where}: unknown component '{typeName}'");
        Component c;
        if (type == typeof(Transform)) c = obj.transform;
        else
        {
            c = (Component)Activator.CreateInstance(type)!;
            obj.AddComponent(c, wake: false);
        }
        string cwhere = where + " " + typeName;
        foreach (var p in node.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type": break;
                case "id": Register(ctx, p.Value, c, cwhere); break;
                case "enabled": c.enabled = p.Value.ValueKind != JsonValueKind.False; break;
                case "fields": SetFields(c, p.Value, ctx, cwhere); break;
                default: throw new SceneFormatException($"{cwhere}: unknown key '{p.Name}'");
            }
        }
    }

    static void ApplyOverrides(SceneObject obj, JsonElement ov, Context ctx, string path)
    {
        foreach (var target in ov.EnumerateObject())
        {
            var t = target.Name.Length == 0 ? obj.transform : obj.transform.Find(target.Name);
            string where = $"{ctx.File}: object '{path}' override '{target.Name}'";
            if (t == null) throw new SceneFormatException($"{where}: no such child");
            foreach (var comp in target.Value.EnumerateObject())
            {
                if (comp.Name == "active") { t.sceneObject.activeSelf_ = comp.Value.ValueKind == JsonValueKind.True; continue; }
                if (comp.Name == "position") { t.localPosition = (Vector3)ReadPlain(typeof(Vector3), comp.Value, where)!; continue; }
                var type = ComponentTypes.Resolve(comp.Name) ?? throw new SceneFormatException($"{where}: unknown component '{comp.Name}'");
                var c = t.sceneObject.GetComponent(type) ?? throw new SceneFormatException($"{where}: has no {comp.Name}");
                SetFields(c, comp.Value, ctx, where + " " + comp.Name);
            }
        }
    }

    static void SetFields(object target, JsonElement fields, Context? ctx, string where)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"{where}: fields must be a JSON object");
        var members = DataMembers.Of(target.GetType());
        foreach (var f in fields.EnumerateObject())
        {
            if (!members.TryGetValue(f.Name, out var m))
                throw new SceneFormatException($"{where}: unknown field '{f.Name}' on {target.GetType().Name}");
            ReadValue(DataMembers.TypeOf(m), f.Value, ctx, where + "." + f.Name, v => DataMembers.Set(m, target, v));
        }
    }

    static int ReadInt(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw new SceneFormatException($"{where}: expected a whole number, got {e.GetRawText()}");

    static float ReadFloat(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw new SceneFormatException($"{where}: expected a number, got {e.GetRawText()}");

    static float[] Floats(JsonElement e, string where, params int[] counts)
    {
        if (e.ValueKind != JsonValueKind.Array || !counts.Contains(e.GetArrayLength()))
            throw new SceneFormatException($"{where}: expected an array of {string.Join(" or ", counts)} numbers, got {e.GetRawText()}");
        return e.EnumerateArray().Select(x => ReadFloat(x, where)).ToArray();
    }

    /// <summary>Reads a value that cannot hold references.</summary>
    static object? ReadPlain(Type t, JsonElement e, string where)
    {
        object? r = null;
        ReadValue(t, e, null, where, v => r = v);
        return r;
    }

    static void ReadValue(Type t, JsonElement e, Context? ctx, string where, Action<object?> set)
    {
        var under = Nullable.GetUnderlyingType(t);
        if (under != null)
        {
            if (e.ValueKind == JsonValueKind.Null) { set(null); return; }
            t = under;
        }
        if (e.ValueKind == JsonValueKind.Null && !t.IsValueType) { set(null); return; }
        if (t == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) throw new SceneFormatException($"{where}: expected text, got {e.GetRawText()}");
            set(e.GetString());
        }
        else if (t == typeof(int)) set(ReadInt(e, where));
        else if (t == typeof(float)) set(ReadFloat(e, where));
        else if (t == typeof(double)) set(e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw new SceneFormatException($"{where}: expected a number"));
        else if (t == typeof(long)) set(e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw new SceneFormatException($"{where}: expected a whole number"));
        else if (t == typeof(byte)) set((byte)ReadInt(e, where));
        else if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new SceneFormatException($"{where}: expected true or false, got {e.GetRawText()}");
            set(e.GetBoolean());
        }
        else if (t.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), false, out var ev) && Enum.IsDefined(t, ev!)) set(ev);
            else if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)) set(Enum.ToObject(t, n));
            else throw new SceneFormatException($"{where}: '{e.GetRawText()}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        else if (t == typeof(Vector3)) { var f = Floats(e, where, 3); set(new Vector3(f[0], f[1], f[2])); }
        else if (t == typeof(Vector2)) { var f = Floats(e, where, 2); set(new Vector2(f[0], f[1])); }
        else if (t == typeof(Vector4)) { var f = Floats(e, where, 4); set(new Vector4(f[0], f[1], f[2], f[3])); }
        else if (t == typeof(Quaternion))
        {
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
                var f = Floats(e, where, 3, 4);
                set(new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f));
            }
        }
        else if (IsRef(e))
        {
            if (ctx == null) throw new SceneFormatException($"{where}: a reference is not allowed here");
            if (t != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(t))
                throw new SceneFormatException($"{where}: a {t.Name} cannot hold a reference");
            var idEl = e.GetProperty("ref");
            var id = idEl.ValueKind == JsonValueKind.Number ? idEl.GetRawText() : idEl.GetString() ?? "";
            ctx.Fixups.Add((id, t, set, where));
        }
        else if (t == typeof(SceneObject))
        {
            string? path = e.ValueKind == JsonValueKind.String ? e.GetString()
                : e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var tp) ? tp.GetString() : null;
            if (path == null) throw new SceneFormatException($"{where}: expected {{\"ref\": id}} or a template path, got {e.GetRawText()}");
            set(Resources.LoadTemplate(path) ?? throw new SceneFormatException($"{where}: template '{path}' not found or invalid"));
        }
        else if (typeof(Component).IsAssignableFrom(t))
        {
            // A template path for a component field means the template's component of that type.
            if (e.ValueKind != JsonValueKind.String) throw new SceneFormatException($"{where}: expected {{\"ref\": id}} or a template path, got {e.GetRawText()}");
            var proto = Resources.LoadTemplate(e.GetString()!) ?? throw new SceneFormatException($"{where}: template '{e.GetString()}' not found or invalid");
            set(proto.GetComponent(t) ?? throw new SceneFormatException($"{where}: template '{e.GetString()}' has no {t.Name}"));
        }
        else if (AssetLoaders.CanLoad(t))
        {
            if (e.ValueKind != JsonValueKind.String) throw new SceneFormatException($"{where}: expected a resource path, got {e.GetRawText()}");
            set(Resources.LoadAsset(t, e.GetString()!));
        }
        else if (t.IsArray)
        {
            var et = t.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw new SceneFormatException($"{where}: expected an array, got {e.GetRawText()}");
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                int idx = i++;
                ReadValue(et, item, ctx, $"{where}[{idx}]", v => arr.SetValue(v, idx));
            }
            set(arr);
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array) throw new SceneFormatException($"{where}: expected an array, got {e.GetRawText()}");
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                int idx = i++;
                list.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
                ReadValue(et, item, ctx, $"{where}[{idx}]", v => list[idx] = v);
            }
            set(list);
        }
        else if (e.ValueKind == JsonValueKind.Object && !t.IsPrimitive && !typeof(Delegate).IsAssignableFrom(t))
        {
            object inst;
            try { inst = Activator.CreateInstance(t, nonPublic: true)!; }
            catch (MissingMethodException) { throw new SceneFormatException($"{where}: {t.Name} cannot be made from scene data"); }
            // A value type is copied on assignment, so it may not hold references that resolve later.
            SetFields(inst, e, t.IsValueType ? null : ctx, where);
            set(inst);
        }
        else throw new SceneFormatException($"{where}: cannot read {e.GetRawText()} as {t.Name}");
    }

    static bool IsRef(JsonElement e) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out _);

    internal static MemberInfo? Member(Type t, string name) => DataMembers.Of(t).GetValueOrDefault(name);
}
