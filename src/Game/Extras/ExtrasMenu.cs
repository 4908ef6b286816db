using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>
/// The Extras list: a card with one button per scene in <see cref="ExtraScenes"/> (made afresh each time it opens, so
/// scenes listed later show too) and a way back. Choosing a scene loads it. Esc, B or Back closes the list; the arrows
/// and the d-pad move a focus through its buttons and Enter / A press it.
/// </summary>
public class ExtrasMenu : ScreenUI
{
    private const float RowHeight = 70f;

    /// <summary>The list's canvas order: above the game's screens and its chapter bar.</summary>
    public const int SortOrder = UiLayers.Extras;

    private RectTransform? cardHolder;
    private CanvasGroup? covered;

    /// <summary>Called when the list closes without a choice.</summary>
    public event Action? Closed;

    /// <summary>The scene chosen last, or null.</summary>
    public string? Chosen { get; private set; }

    /// <summary>The list panel, hidden, on a canvas.</summary>
    public static ExtrasMenu Build(Canvas canvas)
    {
        var rt = UiObjects.Stretched(canvas.Transform, "ExtrasMenu");
        var menu = rt.SceneObject.AddComponent<ExtrasMenu>();
        var dim = UiObjects.Stretched(rt.Transform, "Dim");
        dim.SceneObject.AddComponent<Image>().Color = FlowUi.Dim;
        menu.cardHolder = UiObjects.Stretched(dim.Transform, "Card Holder");
        dim.SceneObject.SetActive(false);
        var nav = rt.SceneObject.AddComponent<MenuNavigator>();
        nav.isActive = () => menu.IsShowing;
        // the buttons of the card made at this opening, top to bottom
        nav.collect = () => menu.cardHolder.GetComponentsInChildren<Button>().Where(b => !b.SceneObject.IsPendingDestroy)
            .OrderByDescending(b => b.RectTransform.AnchoredPosition.Y).Select(MenuItem.For).ToList();
        return menu;
    }

    /// <summary>
    /// An "Extras" button that opens the list, placed under <paramref name="parent"/>. The card it sits on (with its
    /// dim), <paramref name="covers"/>, is hidden while the list shows, so none of it shows round the list's card.
    /// </summary>
    public static Button AddButton(Transform parent, ExtrasMenu menu, Vector2 offset, Vector2 size, Transform? covers = null)
    {
        var button = FlowUi.KeyedButton(parent, "Extras", "EXTRAS", offset, size, UiColor.Hex("#8C6CFF"), Key.X);
        button.OnClick.AddListener(menu.Open);
        if (covers != null) menu.covered = covers.SceneObject.GetComponent<CanvasGroup>() ?? covers.SceneObject.AddComponent<CanvasGroup>();
        return button;
    }

    public void Open()
    {
        Rebuild();
        ModalScreens.Of(Runtime).Push(SceneObject);
        Show();
        Cover(true);
    }

    public void Close()
    {
        ModalScreens.Of(Runtime).Pop(SceneObject);
        Hide();
        Cover(false);
        Closed?.Invoke();
    }

    private void Cover(bool hidden)
    {
        if (covered == null || covered.IsDestroyed) return;
        covered.Alpha = hidden ? 0f : 1f;
        covered.BlocksRaycasts = !hidden;
    }

    protected override void Update()
    {
        if (!IsShowing || ModalScreens.Of(Runtime).Blocks(SceneObject)) return;
        if (Input.GetButtonDown("Cancel") || Input.GetKeyDown(Key.Backspace)) Close();
    }

    protected override void OnDestroy() => ModalScreens.Of(Runtime).Pop(SceneObject);

    /// <summary>Loads an extra scene by name.</summary>
    public void Choose(string sceneName)
    {
        Chosen = sceneName;
        Log.Info($"extras: opening {sceneName}");
        // the level is left for a while: "Back to the game" finds the digger where it stood
        foreach (var place in Runtime.Scenes.FindObjectsOfType<SavePosition>()) place.Keep();
        Runtime.Preferences.Flush();
        Runtime.Scenes.LoadScene(sceneName);
    }

    private void Rebuild()
    {
        if (cardHolder == null) return;
        foreach (var child in cardHolder.Transform.Children.ToArray()) Destroy(child.SceneObject);
        var entries = ExtraScenes.Of(Runtime).Entries;
        var rows = Math.Max(1, entries.Count);
        // a long list gets slimmer rows, so the card always fits the screen
        var rowHeight = rows <= 5 ? RowHeight : Math.Max(44f, 5 * RowHeight / rows);
        var height = 250 + rows * rowHeight;
        var card = FlowUi.Card(cardHolder.Transform, new Vector2(540, height));
        FlowUi.Title(card.Transform, "EXTRAS", UiColor.Hex("#8C6CFF"), -50, 50);
        var top = height / 2 - 190 - rowHeight / 2 + RowHeight / 2;
        if (entries.Count == 0)
        {
            var none = UiObjects.Label(card.Transform, "None", "Nothing here yet.", new Vector2(0.5f), new Vector2(0, top - 20), new Vector2(480, 60), 30);
            none.Color = FlowUi.Ink;
            none.OutlineWidth = 0;
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            Key[] keys = i < 9 ? [Key.Alpha1 + i] : [];
            var button = FlowUi.KeyedButton(card.Transform, entry.SceneName, $"{i + 1}  {entry.Label}", new Vector2(0, top - i * rowHeight), new Vector2(440, rowHeight - 10), FlowUi.Orange, keys);
            button.OnClick.AddListener(() => Choose(entry.SceneName));
        }
        var back = FlowUi.KeyedButton(card.Transform, "Back", "BACK", new Vector2(0, -height / 2 + 50), new Vector2(220, 58), FlowUi.Green);
        back.OnClick.AddListener(Close);
    }
}
