using System.Numerics;
using Corvane.Levels;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Looks after the saved game for the whole run: keeps a backup of the save each time a level is won, and shows the
/// store's news on screen (a save restored from a backup or kept aside, for a while; progress that cannot be saved
/// now, for as long as it lasts).
/// </summary>
public class SaveKeeper : Behaviour
{
    /// <summary>Real seconds the news of the start stays on screen.</summary>
    public float startNoticeSeconds = 12f;

    /// <summary>Over every other layer: the player must see it.</summary>
    private const int NoticeSortOrder = UiLayers.Notices;

    private Label? label;
    private Image? panel;
    private double startNoticeUntil = double.NaN;
    private string? shown;

    /// <summary>The keeper of the run, made once on the scene that survives scene loads.</summary>
    public static SaveKeeper Ensure(EngineRuntime runtime) =>
        runtime.Scenes.FindObjectOfType<SaveKeeper>(includeInactive: true)
        ?? runtime.Scenes.Persistent.CreateObject("Save Keeper").AddComponent<SaveKeeper>();

    protected override void Awake() => LevelEvents.OnWinLevel += KeepBackup;

    protected override void OnDestroy() => LevelEvents.OnWinLevel -= KeepBackup;

    private void KeepBackup() => (Preferences as IPreferenceBackups)?.WriteBackup();

    protected override void Update()
    {
        var status = Preferences as IPreferenceStatus;
        if (double.IsNaN(startNoticeUntil)) startNoticeUntil = Time.RealTimeDouble + startNoticeSeconds;
        var text = status?.Problem ?? (Time.RealTimeDouble < startNoticeUntil ? status?.StartNotice : null);
        FitWidth();
        if (text == shown) return;
        shown = text;
        if (text == null)
        {
            panel?.SceneObject.SetActive(false);
            return;
        }
        if (label == null) Build();
        label!.Text = text;
        panel!.SceneObject.SetActive(true);
    }

    /// <summary>The panel's width in canvas units at scale 1, and the room it leaves at each side.</summary>
    private const float PanelWidth = 1100f, PanelHeight = 76f, SideRoom = 24f;

    /// <summary>A narrow window makes the panel narrower and taller, so the whole notice reads at its size.</summary>
    private void FitWidth()
    {
        if (panel == null || label == null || !panel.SceneObject.ActiveSelf) return;
        var canvas = panel.SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var width = Math.Clamp(canvas.Size.X - 2 * SideRoom, 200f, PanelWidth);
        var size = new Vector2(width, MathF.Min(PanelHeight * PanelWidth / width, 4 * PanelHeight));
        if (panel.RectTransform.SizeDelta == size) return;
        panel.RectTransform.SizeDelta = size;
        label.RectTransform.SizeDelta = size - new Vector2(40, 0);
    }

    private void Build()
    {
        var canvas = UiObjects.Canvas(SceneObject.Scene!, "Save Notice", NoticeSortOrder);
        panel = UiObjects.Image(canvas.Transform, "Panel", new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(PanelWidth, PanelHeight),
            SpriteFactory.RoundedRect(24), new Vector4(0.98f, 0.93f, 0.75f, 0.96f));
        panel.RaycastTarget = false;
        label = UiObjects.Label(panel.Transform, "Text", "", new Vector2(0.5f), Vector2.Zero, new Vector2(1060, 80), 24);
        label.Color = new Vector4(0.35f, 0.15f, 0.05f, 1f);
        label.OutlineWidth = 0;
        label.ShadowColor = Vector4.Zero;
    }
}
