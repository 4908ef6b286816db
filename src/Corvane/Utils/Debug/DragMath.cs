using System.Numerics;
using Engine;

namespace Corvane.ZuntUtils;

/// <summary>The pointer arithmetic of dragging a UI panel with the first finger or the mouse (screen pixels).</summary>
internal static class DragMath
{
    /// <summary>The panel position minus the pointer position; the pointer has no depth, so z stays the panel's.</summary>
    public static Vector3 Offset(Input input, Vector3 panel)
    {
        var pointer = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        return new Vector3(panel.X - pointer.X, panel.Y - pointer.Y, panel.Z);
    }

    /// <summary>Where the panel goes this frame; false once neither the left button nor a finger is down.</summary>
    public static bool Follow(Input input, Vector3 offset, out Vector3 position)
    {
        position = default;
        if (!input.GetMouseButton(0) && input.TouchCount == 0) return false;
        var pointer = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        position = new Vector3(pointer.X + offset.X, pointer.Y + offset.Y, offset.Z);
        return true;
    }
}
