namespace TaigaEngine;

/// <summary>
/// A field the component uses without asking whether it is there: every shipped scene and template that holds the
/// component must set it (an array: with at least one entry). The content lint names any file that does not.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute;

/// <summary>A component that works only with a <see cref="Type"/> somewhere in its scene (a single instance it reaches).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class NeedsInSceneAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}

/// <summary>A component that works only beside a <see cref="Type"/> on its own object.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class NeedsSiblingAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
