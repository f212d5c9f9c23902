namespace TaigaEngine;

/// <summary>
/// How a surface is coloured: a colour multiplied into the vertex colours, an optional picture, and the
/// sky's "_Tint". Scene data writes it inline ({"color": "#88AA55", "texture": "Images/x"}).
/// </summary>
public sealed class Material
{
    public string name = "Material";
    public Color color = Color.white;
    public Texture? texture;
    /// <summary>The "_Tint" colour (the sky darkens through it over a day).</summary>
    public Color tint = Color.white;
    /// <summary>Drawn after opaque things with blending (water); also when the colour's alpha is below 1.</summary>
    public bool transparent;
    /// <summary>Unlit surfaces ignore the sun and fog (markers, sky).</summary>
    public bool unlit;

    public Material() { }
    public Material(Color color) => this.color = color;

    public Material Clone() => (Material)MemberwiseClone();

    public bool isTransparent => transparent || color.a < 0.999f;

    /// <summary>Named colour properties: "_Color" and "_Tint" (and "_TintColor").</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": color = value; break;
            case "_Tint" or "_TintColor": tint = value; break;
            default: Log.Warning("Material '{0}' has no colour property {1}", name, property); break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" => color,
        "_Tint" or "_TintColor" => tint,
        _ => Color.white,
    };

    public bool HasProperty(string property) => property is "_Color" or "_Tint" or "_TintColor";

    public Texture? mainTexture { get => texture; set => texture = value; }
}
