using Engine;

namespace Corvane.Levels;

/// <summary>Brings a level on screen whenever the <see cref="LevelCounter"/> on the same scene object raises its load.</summary>
public abstract class LevelChanger : Behaviour
{
    protected LevelCounter? levelCounter;

    protected override void Awake()
    {
        levelCounter = GetComponent<LevelCounter>();
        if (levelCounter != null) levelCounter.OnLoadLevel += LoadLevel;
        else Log.Error($"level: {GetType().Name} needs a LevelCounter on the same object");
    }

    protected override void OnDestroy()
    {
        if (levelCounter != null && !levelCounter.IsDestroyed) levelCounter.OnLoadLevel -= LoadLevel;
    }

    protected abstract void LoadLevel(LevelBase level);
}
