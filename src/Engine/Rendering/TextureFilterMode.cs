namespace Engine;

/// <summary>How a texture is sampled when drawn larger or smaller than its texels.</summary>
public enum TextureFilterMode
{
    /// <summary>Mipmapped and blended: soft at every distance.</summary>
    Smooth,

    /// <summary>Nearest texel, no mipmaps: crisp blocks of colour, and no bleeding between the cells of an atlas.</summary>
    Pixel,
}
