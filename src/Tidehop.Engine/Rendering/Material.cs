using System.Numerics;

namespace Tidehop.Engine.Rendering;

/// <summary>
/// How a renderer's surface looks: a main texture (resource path of a picture), a colour, and the offset and
/// scale of the texture coordinates. The front end draws the texture repeating, so a changing
/// <see cref="MainTextureOffset"/> scrolls it. Renderers share a material until one asks for its own instance
/// (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Resource path of the main texture (for example "Sprites/water"); null draws the colour alone.</summary>
    public string? MainTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Added to the texture coordinates, in texture units (1 = one whole texture).</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Multiplies the texture coordinates (2 repeats the texture twice across the surface).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>A copy named "&lt;name&gt; (Instance)".</summary>
    public Material Clone() => new(Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? Name : Name + " (Instance)")
    {
        MainTexture = MainTexture,
        Color = Color,
        MainTextureOffset = MainTextureOffset,
        MainTextureScale = MainTextureScale,
    };
}
