/// <summary>Names the template a single-instance component is made from when none exists.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class TemplateAttribute : Attribute
{
    public string Name { get; }
    public TemplateAttribute() => Name = "";
    public TemplateAttribute(string name) => Name = name;
}
