using Engine;
using Engine.UI;

namespace Corvane.ZuntUtils;

/// <summary>
/// A debug panel: show or hide the frame-rate panel, restart the game scene, reload the current scene, delete all
/// saved preferences; labels for the platform and the version. Starts hidden.
/// </summary>
public class DebugCanvas : Behaviour
{
    public int gameResetSceneID;
    public bool dontDestroyOnLoad;
    public Button? togglePanel;
    public Button? resetGame;
    public Button? resetScene;
    public Button? clearPrefs;
    public SceneObject? fpsPanel;
    public Label? platform;
    public Label? versionNumber;

    protected override void Awake()
    {
        if (dontDestroyOnLoad) SceneObject.MarkDontDestroyOnLoad();
    }

    protected override void Start() => SceneObject.SetActive(false);

    public void Setup()
    {
        togglePanel?.OnClick.RemoveAllListeners();
        resetGame?.OnClick.RemoveAllListeners();
        resetScene?.OnClick.RemoveAllListeners();
        clearPrefs?.OnClick.RemoveAllListeners();
        togglePanel?.OnClick.AddListener(() => fpsPanel?.SetActive(!fpsPanel.ActiveSelf));
        resetGame?.OnClick.AddListener(() => Runtime.Scenes.LoadScene(gameResetSceneID));
        resetScene?.OnClick.AddListener(() => SceneManagerUtils.Reload(Runtime));
        clearPrefs?.OnClick.AddListener(() => Preferences.DeleteAll());
        if (platform != null) platform.Text = Runtime.Application.SystemDescription;
        if (versionNumber != null) versionNumber.Text = "v" + Runtime.Application.Version;
    }
}
