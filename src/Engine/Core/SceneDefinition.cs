namespace Engine;

/// <summary>
/// A registered scene: its name, build index and the builder that fills it. A builder in steps yields after each
/// piece of work the fraction of the build done so far (0 to 1), so a load can spread the build over frames;
/// <see cref="Build"/> runs all of its steps at once.
/// </summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build)
{
    public SceneDefinition(string name, int buildIndex, Func<Scene, IEnumerable<float>> steps)
        : this(name, buildIndex, scene => RunAll(steps(scene))) => Steps = steps;

    /// <summary>The builder in steps, or null for a builder that fills its scene in one go.</summary>
    public Func<Scene, IEnumerable<float>>? Steps { get; }

    private static void RunAll(IEnumerable<float> steps)
    {
        foreach (var _ in steps) { }
    }
}
