namespace Engine;

/// <summary>A component that must reset run-time state of its own when it is copied by instantiation.</summary>
public interface ICopyAware
{
    void OnCopied();
}
