using System.Numerics;

namespace Engine;

/// <summary>
/// How a surface looks: a colour multiplied with the vertex colours and the texture, lit by the scene's light
/// unless <see cref="Lit"/> is off. Transparent materials are drawn after the opaque ones, back to front.
/// </summary>
public sealed class Material
{
    private Vector4 color = Vector4.One;
    private Texture? texture;
    private bool transparent;
    private BlendMode blend;
    private bool lit = true;
    private bool doubleSided;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Vector4 color) : this(name) => this.color = color;

    public string Name { get; set; }

    /// <summary>Counts every change.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA in 0..1.</summary>
    public Vector4 Color { get => color; set { color = value; Version++; } }

    public Texture? Texture { get => texture; set { texture = value; Version++; } }

    public bool Transparent { get => transparent; set { transparent = value; Version++; } }

    public BlendMode Blend { get => blend; set { blend = value; Version++; } }

    /// <summary>Off for surfaces that show their colour as it is (glows, markers).</summary>
    public bool Lit { get => lit; set { lit = value; Version++; } }

    /// <summary>Draws the back faces too.</summary>
    public bool DoubleSided { get => doubleSided; set { doubleSided = value; Version++; } }

    /// <summary>A copy that can be changed without touching this one.</summary>
    public Material Clone() => new(Name)
    {
        color = color,
        texture = texture,
        transparent = transparent,
        blend = blend,
        lit = lit,
        doubleSided = doubleSided,
    };

    public override string ToString() => Name;
}
