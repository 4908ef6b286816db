/// <summary>Membership of layers in 32-bit layer masks.</summary>
public static class LayerMaskExtensions
{
    /// <summary>True when bit (layer mod 32) of the mask is set, so layer 37 reads bit 5.</summary>
    public static bool Contains(this int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    public static bool DoesNotContain(this int mask, int layer) => !mask.Contains(layer);
}
