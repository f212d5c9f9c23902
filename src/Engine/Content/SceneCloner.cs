/*
 * Makes a deep copy of an object tree, used both for spawning templates at run time and for
 * template instances inside scene files. Clone first lets CopyTree build all the new objects and
 * components, recording each original with its copy in one map, and only then copies the component
 * fields through CopyFields and CopyValue. Attaching to a parent or scene and waking come last,
 * when the data is complete.
 */
using System.Collections;
using System.Reflection;

namespace TaigaEngine;

/// <summary>Copies an object tree with its scene data; references inside the tree point at the copies.</summary>
internal static class SceneCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent, Scene? scene = null, bool wake = true, bool cloneSuffix = true)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        if (cloneSuffix) copy.name = original.name + "(Clone)";
        copy.templatePath = original.templatePath;
        // A second pass is needed because a field may refer to an object that CopyTree reaches
        // later; by now each copied object is in the map. Transforms are left out since CopyTree
        // has set theirs.
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);
        if (parent != null)
        {
            copy.transform.SetParent(parent, false);
        }
        else
        {
            // A parent takes precedence over the scene argument. With neither parent, scene nor
            // waking, the copy stays outside every scene, as a template nested in another template
            // must.
            var target = scene ?? (wake ? Runtime.Current.ActiveScene : null);
            if (target != null)
            {
                copy.scene_ = target;
                copy.ReassignScene(target);
                target.AddRoot(copy);
            }
        }
        if (wake) copy.RefreshActive();
        return copy;
    }

    static SceneObject CopyTree(SceneObject o, Dictionary<object, object> map)
    {
        var c = new SceneObject(o.name, null) { tag = o.tag, layer = o.layer };
        c.activeSelf_ = o.activeSelf_;
        c.transform.localPosition = o.transform.localPosition;
        c.transform.localRotation = o.transform.localRotation;
        c.transform.localScale = o.transform.localScale;
        map[o] = c;
        map[o.transform] = c.transform;
        foreach (var comp in o.components)
        {
            // The new object already has its Transform. A destroyed component gets no map entry,
            // so a reference to it is carried over unchanged.
            if (comp is Transform || comp.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(comp.GetType())!;
            nc.enabled = comp.enabled;
            c.AddComponent(nc, wake: false);
            map[comp] = nc;
        }
        foreach (var child in o.transform.children)
        {
            var cc = CopyTree(child.sceneObject, map);
            cc.transform._parent = c.transform;
            c.transform.children.Add(cc.transform);
        }
        return c;
    }

    static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var m in DataMembers.Of(from.GetType()).Values)
        {
            if (m is PropertyInfo) continue; // engine properties are backed by fields that are copied
            DataMembers.Set(m, to, CopyValue(DataMembers.Get(m, from), map, 0));
        }
        if (from is ICloneHook hook) hook.AfterClone((Component)to);
    }

    static object? CopyValue(object? v, Dictionary<object, object> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            case string or IAsset or Delegate: return v;
            // References out of the tree are not in the map and keep their target.
            case SceneObject or Component: return map.TryGetValue(v, out var m) ? m : v;
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        // Depth 0 is the field's own value. The cut-off ends self-referring data: a record
        // pointing at itself becomes nine nested copies, the last pointing at the original.
        if (depth > 8) return v;
        if (v is Array arr)
        {
            var na = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return na;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(t)!;
            foreach (var item in list) nl.Add(CopyValue(item, map, depth + 1));
            return nl;
        }
        // A plain data record is copied member by member, as scene data would build it.
        if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) return v;
        var copy = Activator.CreateInstance(t, nonPublic: true)!;
        foreach (var m in DataMembers.Of(t).Values)
            if (m is FieldInfo) DataMembers.Set(m, copy, CopyValue(DataMembers.Get(m, v), map, depth + 1));
        return copy;
    }
}

/// <summary>An engine component with state beyond its fields copies it here.</summary>
internal interface ICloneHook
{
    /// <summary>
    /// Called on the original once this component's fields are copied, but before the copy is
    /// attached or woken; other components of the copy may still lack their fields.
    /// </summary>
    void AfterClone(Component copy);
}
