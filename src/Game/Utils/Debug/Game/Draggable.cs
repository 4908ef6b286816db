/*
 * Starts a drag on pointer down, or through Drag from other code, and then moves the panel in each
 * Update until DragMath.Follow returns false.
 */
using System.Numerics;
using Corvane.ZuntUtils;
using Engine;
using Engine.UI;

namespace Delvrun.DebugOptions;

/// <summary>Lets the player drag this UI panel with a finger or the mouse.</summary>
public class Draggable : Behaviour, IPointerDownHandler
{
    public bool dragIsActive;
    public Vector3 dragOffset;

    public void Drag()
    {
        dragOffset = DragMath.Offset(Input, Transform.Position);
        dragIsActive = true;
    }

    public void OnPointerDown(PointerEventData eventData) => Drag();

    protected override void Update()
    {
        if (!dragIsActive) return;
        // On false the panel stays where the previous frame left it.
        if (!DragMath.Follow(Input, dragOffset, out var position)) dragIsActive = false;
        else Transform.Position = position;
    }
}
