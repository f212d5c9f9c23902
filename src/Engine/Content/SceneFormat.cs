using System.Reflection;

namespace TaigaEngine;

/// <summary>A scene, template or record file that does not match what the code expects.</summary>
public sealed class SceneFormatException(string message) : Exception(message);

/// <summary>Marks a non-public field that scene data may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>Marks a public field that scene data may not set and copies leave alone.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSceneDataAttribute : Attribute;

/// <summary>Component classes by name, for scene files.</summary>
public static class ComponentTypes
{
    static readonly object gate = new();
    [SharedCache("the assemblies that hold components, the same for every run of the game; under the gate")]
    static readonly HashSet<Assembly> assemblies = new();
    static Dictionary<string, Type>? byName;
    [SharedCache("the component names two assemblies share, worked out from the assemblies; under the gate")]
    static readonly HashSet<string> ambiguous = new();

    public static void AddAssembly(Assembly a)
    {
        lock (gate)
        {
            if (assemblies.Add(a)) byName = null;
        }
    }

    public static Type? Resolve(string name)
    {
        lock (gate)
        {
            if (byName == null) Build();
            if (ambiguous.Contains(name)) return null;
            return byName!.TryGetValue(name, out var t) ? t : null;
        }
    }

    static void Build()
    {
        assemblies.Add(typeof(Component).Assembly);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetReferencedAssemblies().Any(r => r.Name == typeof(Component).Assembly.GetName().Name)) assemblies.Add(a);
        byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        ambiguous.Clear();
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
                if (t.FullName != null) byName[t.FullName] = t;
                if (byName.TryGetValue(t.Name, out var other) && other != t) ambiguous.Add(t.Name);
                else byName[t.Name] = t;
            }
        }
    }
}

/// <summary>The members scene data may set on a type: public fields and settable properties, and marked private ones.</summary>
internal static class DataMembers
{
    [SharedCache("the members scene data may set on each type, read from the type; under its lock")]
    static readonly Dictionary<Type, Dictionary<string, MemberInfo>> cache = new();

    public static Dictionary<string, MemberInfo> Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var d)) return d;
            d = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            {
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal)) continue;
                    if (f.GetCustomAttribute<NotSceneDataAttribute>() != null) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() != null) d.TryAdd(f.Name, f);
                }
                foreach (var p in k.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (p.GetIndexParameters().Length > 0 || p.SetMethod == null || p.GetMethod == null) continue;
                    if (p.GetCustomAttribute<NotSceneDataAttribute>() != null) continue;
                    bool marked = p.GetCustomAttribute<SceneFieldAttribute>() != null;
                    if ((p.SetMethod.IsPublic && p.GetMethod.IsPublic && k.Assembly == typeof(Component).Assembly) || marked) d.TryAdd(p.Name, p);
                }
            }
            cache[t] = d;
            return d;
        }
    }

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
    public static object? Get(MemberInfo m, object o) => m is FieldInfo f ? f.GetValue(o) : ((PropertyInfo)m).GetValue(o);
    public static void Set(MemberInfo m, object o, object? v)
    {
        if (m is FieldInfo f) f.SetValue(o, v);
        else ((PropertyInfo)m).SetValue(o, v);
    }
}

/// <summary>
/// How large a scene, template or record file may be. A file beyond any limit is refused before its objects
/// are built, so a small hostile file cannot ask for gigabytes or minutes. The game's own scenes stay far inside.
/// </summary>
public sealed record SceneLimits(int MaxObjects = 50_000, int MaxComponents = 100_000, int MaxListLength = 1 << 21, int MaxTemplateDepth = 16)
{
    public static readonly SceneLimits Default = new();

    /// <summary>The limits in force in this run (tests lower them); between runs the defaults.</summary>
    public static SceneLimits Current
    {
        get => Runtime.OrNull?.sceneLimits ?? Default;
        set => Runtime.Current.sceneLimits = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>A text field that names one of the <see cref="InputActions"/>; scene data naming another is a scene-format error.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InputActionAttribute : Attribute;

/// <summary>The range a number set from scene data must lie in; a value outside is a scene-format error.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
