using System.Globalization;
using System.Reflection;

namespace TaigaEngine;

/// <summary>
/// A method bound to an interface event in scene data: a method of a component on <see cref="target"/>
/// (or of the scene object itself when <see cref="component"/> is empty, e.g. "SetActive"), with at most one
/// argument written as text and converted to the method's parameter type.
/// {"target": {"ref": 12}, "component": "MenuController", "method": "ShowGarage", "argument": "true"}
/// </summary>
public sealed class PersistentCall
{
    public SceneObject? target;
    public string component = "";
    public string method = "";
    public string? argument;

    internal void Invoke(object? eventArg)
    {
        if (target == null) { Log.Warning("Interface event: call to {0} has no target", method); return; }
        object? receiver = target;
        if (component.Length > 0)
        {
            var type = ComponentTypes.Resolve(component);
            receiver = type == null ? null : target.GetComponent(type);
            if (receiver == null) { Log.Warning("Interface event: {0} has no component {1}", target.name, component); return; }
        }
        var mi = FindMethod(receiver.GetType(), eventArg);
        if (mi == null) { Log.Warning("Interface event: {0} on {1} has no usable method {2}", receiver.GetType().Name, target.name, method); return; }
        var ps = mi.GetParameters();
        object?[] args = ps.Length == 0 ? [] : [argument != null ? Convert(argument, ps[0].ParameterType) : eventArg];
        mi.Invoke(receiver, args);
    }

    MethodInfo? FindMethod(Type t, object? eventArg)
    {
        MethodInfo? best = null;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && argument == null && best == null) best = m;
            if (ps.Length != 1) continue;
            if (argument != null && CanConvert(argument, ps[0].ParameterType)) return m;
            if (argument == null && eventArg != null && ps[0].ParameterType.IsInstanceOfType(eventArg)) return m;
        }
        return best;
    }

    static bool CanConvert(string s, Type t)
    {
        try { Convert(s, t); return true; }
        catch (FormatException) { return false; }
        catch (InvalidCastException) { return false; }
        catch (ArgumentException) { return false; }
        catch (OverflowException) { return false; }
    }

    static object Convert(string s, Type t)
    {
        if (t == typeof(string)) return s;
        if (t == typeof(bool)) return bool.Parse(s);
        if (t == typeof(int)) return int.Parse(s, CultureInfo.InvariantCulture);
        if (t == typeof(float)) return float.Parse(s, CultureInfo.InvariantCulture);
        if (t.IsEnum) return Enum.Parse(t, s);
        throw new InvalidCastException();
    }
}

/// <summary>An interface event: calls bound in scene data, then listeners added by code.</summary>
public class UiEvent
{
    public List<PersistentCall> calls = new();
    readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    /// <summary>Removes the listeners added by code; calls bound in scene data stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;
    public int GetPersistentEventCount() => calls.Count;

    public void Invoke()
    {
        foreach (var c in calls.ToArray()) Guard(() => c.Invoke(null));
        foreach (var l in listeners.ToArray()) Guard(l);
    }

    internal static void Guard(Action a)
    {
        // A failing handler ends its own call, not the other handlers or the frame.
        try { a(); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>An interface event with a value (a slider's value, a toggle's state, pointer data).</summary>
public class UiEvent<T>
{
    public List<PersistentCall> calls = new();
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;
    public int GetPersistentEventCount() => calls.Count;

    public void Invoke(T value)
    {
        foreach (var c in calls.ToArray()) UiEvent.Guard(() => c.Invoke(value));
        foreach (var l in listeners.ToArray()) UiEvent.Guard(() => l(value));
    }
}
