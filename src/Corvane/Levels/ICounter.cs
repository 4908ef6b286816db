namespace Corvane.Levels;

/// <summary>A saved position in a list that can be loaded, unloaded and advanced.</summary>
public interface ICounter
{
    void Load();
    void Unload();
    void Next();
}
