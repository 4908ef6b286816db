using System.Numerics;
using Corvane.Levels;
using Corvane.Levels.States;
using Engine;

namespace Delvrun;

/// <summary>
/// Plays one level by itself through the same input a person gives: presses Space on the tap-to-play screen, then
/// holds the movement keys that walk the player towards the win collider. After the win it lets go and stands by.
/// </summary>
public class Autoplay : Behaviour
{
    /// <summary>Levels to win before standing by.</summary>
    public int levelsToWin = 1;

    private readonly ScriptedInput script = new();
    private int won;
    private int startNumber = -1;
    private bool tapPressed;

    public ScriptedInput Script => script;
    public int LevelsWon => won;

    protected override void Awake()
    {
        SceneObject.MarkDontDestroyOnLoad();
        LevelEvents.OnWinLevel += OnWin;
    }

    protected override void OnDestroy() => LevelEvents.OnWinLevel -= OnWin;

    protected override void Start()
    {
        Runtime.Input.Source = script;
        Log.Info("autoplay: playing by itself");
    }

    private void OnWin()
    {
        if (won >= levelsToWin) return;
        won++;
        Log.Info($"autoplay: won level {LevelCounter.Number + 1}");
        if (won >= levelsToWin) Log.Info("autoplay: done, standing by");
    }

    protected override void Update()
    {
        script.ReleaseAll();
        if (won >= levelsToWin) return;
        var state = LevelEvents.ActualState;
        if (state == LevelState.LOADED)
        {
            // a tap is a press and a release: alternate frames while the tap-to-play screen waits
            var tap = FindObjectOfType<TapToPlay>();
            if (tap != null && tap.waitingForTap && tap.IsShowing && !tapPressed)
            {
                script.Press(Key.Space);
                tapPressed = true;
            }
            else tapPressed = false;
            return;
        }
        if (state != LevelState.STARTED) return;
        if (startNumber < 0) startNumber = LevelCounter.Number;
        var player = FindPlayer();
        var goal = FindObjectOfType<WinLevelCollider>();
        if (player == null || goal == null) return;
        var to = goal.Transform.Position - player.Position;
        to.Y = 0;
        if (to.LengthSquared() < 0.0001f) return;
        var dir = Vector3.Normalize(to);
        // press a key on each axis that carries a fair part of the way
        if (dir.X > 0.3f) script.Press(Key.D);
        if (dir.X < -0.3f) script.Press(Key.A);
        if (dir.Z > 0.3f) script.Press(Key.W);
        if (dir.Z < -0.3f) script.Press(Key.S);
    }

    private Transform? FindPlayer()
    {
        foreach (var scene in Runtime.Scenes.Loaded())
            foreach (var so in scene.AllObjects())
                if (so.ActiveInHierarchy && so.CompareTag("Player")) return so.Transform;
        return null;
    }
}
