using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Moves a focus through a menu with the keyboard and the gamepad: up and down (arrows, d-pad, stick) go from item
/// to item, left and right adjust the focused one, Enter / A presses it and Esc / B backs out. It answers only
/// while <see cref="IsActive"/> says so and no other screen is open on top. The focused item wears a gold outline.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    private static readonly Vector4 RingColor = UiColor.Hex("#FFD23F");
    private const float StickThreshold = 0.5f;

    private readonly List<MenuItem> items = [];
    private int index = -1;
    private bool wasActive;
    private Vector2 lastStick;

    /// <summary>When the menu answers (its panel shows); always when null.</summary>
    public Func<bool>? isActive;

    /// <summary>Builds the items each time the menu becomes active (so buttons added by others are found).</summary>
    public Func<IEnumerable<MenuItem>>? collect;

    /// <summary>What Esc / B does.</summary>
    public Action? cancel;

    private bool suspended;
    private int resumedFrame = -1;

    /// <summary>While true (a key is being captured) the menu ignores input, and in the frame it is lifted too.</summary>
    public bool Suspended
    {
        get => suspended;
        set
        {
            if (suspended && !value) resumedFrame = Time.FrameCount;
            suspended = value;
        }
    }

    /// <summary>Left and right move the focus too (a row of buttons such as a confirmation's).</summary>
    public bool leftRightMove;

    public IReadOnlyList<MenuItem> Items => items;
    public MenuItem? Focused => index >= 0 && index < items.Count ? items[index] : null;

    /// <summary>True while the menu answers input: its panel shows and nothing else is open on top.</summary>
    public bool IsActive => (isActive?.Invoke() ?? true) && !ModalScreens.Of(Runtime).Blocks(SceneObject);

    public void SetItems(IEnumerable<MenuItem> list)
    {
        foreach (var i in items) i.Ring?.SceneObject.SetActive(false);
        items.Clear();
        items.AddRange(list);
        index = -1;
        FocusFirst();
    }

    public void Focus(MenuItem item)
    {
        var i = items.IndexOf(item);
        if (i >= 0) SetIndex(i);
    }

    /// <summary>A panel that hides its menu switches it off: the next showing starts again from the first item.</summary>
    protected override void OnDisable()
    {
        wasActive = false;
        if (collect == null) FocusFirst();
    }

    protected override void Update()
    {
        var active = (isActive?.Invoke() ?? true) && SceneObject.ActiveInHierarchy;
        if (active && !wasActive && collect != null) SetItems(collect());
        wasActive = active;
        if (!active || ModalScreens.Of(Runtime).Blocks(SceneObject))
        {
            ShowRing(null);
            return;
        }
        Input.HoldMovement();
        if (Focused is { Usable: false }) FocusFirst();
        ShowRing(Focused);
        if (suspended || resumedFrame == Time.FrameCount) return;
        FollowMouse();

        var stick = Input.LeftStick;
        var (up, down, left, right) = (Input.GetKeyDown(Key.Up) || Input.GetGamepadButtonDown(GamepadButton.DpadUp) || Flick(stick.Y, lastStick.Y, 1),
            Input.GetKeyDown(Key.Down) || Input.GetGamepadButtonDown(GamepadButton.DpadDown) || Flick(stick.Y, lastStick.Y, -1),
            Input.GetKeyDown(Key.Left) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft) || Flick(stick.X, lastStick.X, -1),
            Input.GetKeyDown(Key.Right) || Input.GetGamepadButtonDown(GamepadButton.DpadRight) || Flick(stick.X, lastStick.X, 1));
        lastStick = stick;
        if (up) Move(-1);
        if (down) Move(1);
        if (left) { if (leftRightMove) Move(-1); else Focused?.Adjust?.Invoke(-1); }
        if (right) { if (leftRightMove) Move(1); else Focused?.Adjust?.Invoke(1); }
        if (Input.GetButtonDown("Submit")) Focused?.Submit?.Invoke();
        else if (Input.GetButtonDown("Cancel")) cancel?.Invoke();
    }

    /// <summary>The focus goes where the mouse moves over an item, so the outline never points elsewhere than the pointer.</summary>
    private void FollowMouse()
    {
        if (Input.MouseDelta == Vector2.Zero) return;
        for (var i = 0; i < items.Count; i++)
            if (i != index && items[i].Usable && items[i].Rect.GetComponent<Selectable>() is { IsHovered: true })
            {
                SetIndex(i);
                return;
            }
    }

    private static bool Flick(float now, float before, int sign) => now * sign > StickThreshold && before * sign <= StickThreshold;

    private void Move(int step)
    {
        if (items.Count == 0) return;
        var i = index < 0 ? 0 : index;
        for (var n = 0; n < items.Count; n++)
        {
            i = (i + step + items.Count) % items.Count;
            if (!items[i].Usable) continue;
            SetIndex(i);
            return;
        }
    }

    private void FocusFirst()
    {
        index = items.FindIndex(i => i.Usable);
    }

    private void SetIndex(int i)
    {
        index = i;
        ShowRing(Focused);
    }

    private void ShowRing(MenuItem? focused)
    {
        foreach (var item in items)
        {
            var on = item == focused;
            if (on) item.Ring ??= MakeRing(item.Rect);
            if (item.Ring != null && item.Ring.SceneObject.ActiveSelf != on) item.Ring.SceneObject.SetActive(on);
        }
    }

    /// <summary>A gold rounded frame just behind the element, a little larger than it.</summary>
    private static Image MakeRing(RectTransform target)
    {
        var parent = target.Transform.Parent!;
        var ring = UiObjects.Image(parent, target.SceneObject.Name + " Focus", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, SpriteFactory.RoundedRect(32), RingColor);
        ring.RaycastTarget = false;
        var rt = ring.RectTransform;
        rt.AnchorMin = target.AnchorMin;
        rt.AnchorMax = target.AnchorMax;
        rt.Pivot = target.Pivot;
        var grow = new Vector2(14, 14);
        rt.SizeDelta = target.SizeDelta + grow;
        rt.AnchoredPosition = target.AnchoredPosition + (target.Pivot - new Vector2(0.5f)) * grow;
        ring.Transform.SetSiblingIndex(target.Transform.GetSiblingIndex());
        ring.SceneObject.SetActive(false);
        return ring;
    }
}
