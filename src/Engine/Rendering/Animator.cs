namespace Engine;

/// <summary>
/// Named float, bool, int and trigger parameters, layer weights and a playback speed, for visuals to read.
/// A game component poses its model from <see cref="State"/>, <see cref="StateTime"/> and the parameters, or listens
/// to <see cref="ParameterChanged"/>. Triggers stay set until a transition or a reader consumes them.
/// </summary>
public sealed class Animator : Behaviour, ICopyAware
{
    // room for a few parameters and layers from the start: the first set of one in play (a pickup's animation) grows nothing
    private Dictionary<string, float> floats = new(ParametersAhead, StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(ParametersAhead, StringComparer.Ordinal);
    private Dictionary<string, int> ints = new(ParametersAhead, StringComparer.Ordinal);
    private HashSet<string> triggers = new(ParametersAhead, StringComparer.Ordinal);
    private List<float> layerWeights = new(ParametersAhead) { 1f };

    private const int ParametersAhead = 4;
    private List<(string Trigger, string To, string? From)> transitions = [];

    /// <summary>Multiplies how fast <see cref="StateTime"/> runs.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state being played; "" before any.</summary>
    public string State { get; private set; } = "";

    /// <summary>Seconds of playback in the current state, scaled by <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }

    /// <summary>Raised with the parameter's name whenever a parameter is set to a new value (and for every trigger).</summary>
    public event Action<string>? ParameterChanged;

    /// <summary>Raised with the new state's name.</summary>
    public event Action<string>? StateChanged;

    public void SetFloat(string name, float value)
    {
        if (floats.TryGetValue(name, out var old) && old == value) return;
        floats[name] = value;
        ParameterChanged?.Invoke(name);
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        if (bools.TryGetValue(name, out var old) && old == value) return;
        bools[name] = value;
        ParameterChanged?.Invoke(name);
    }

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        if (ints.TryGetValue(name, out var old) && old == value) return;
        ints[name] = value;
        ParameterChanged?.Invoke(name);
    }

    public int GetInteger(string name) => ints.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        ParameterChanged?.Invoke(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>True once for a set trigger, which is then reset.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    /// <summary>The names of the parameters the animator knows: every float, bool and int set so far, every trigger
    /// set now, and every trigger a transition listens to.</summary>
    public IEnumerable<string> ParameterNames =>
        floats.Keys.Concat(bools.Keys).Concat(ints.Keys).Concat(triggers).Concat(transitions.Select(t => t.Trigger)).Distinct();

    public int LayerCount => layerWeights.Count;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer));
        while (layerWeights.Count <= layer) layerWeights.Add(0f);
        layerWeights[layer] = MathUtil.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layerWeights.Count ? layerWeights[layer] : 0f;

    /// <summary>Starts a state from its beginning.</summary>
    public void Play(string state)
    {
        State = state;
        StateTime = 0;
        StateChanged?.Invoke(state);
    }

    /// <summary>When the trigger is set (in <paramref name="from"/>, or in any state when null), the animator plays <paramref name="to"/> and consumes it.</summary>
    public void AddTriggerTransition(string trigger, string to, string? from = null) => transitions.Add((trigger, to, from));

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves playback on by <paramref name="dt"/> seconds and takes any transition whose trigger is set.</summary>
    public void Advance(float dt)
    {
        StateTime += dt * Speed;
        foreach (var (trigger, to, from) in transitions)
        {
            if ((from == null || from == State) && triggers.Contains(trigger))
            {
                triggers.Remove(trigger);
                Play(to);
                break;
            }
        }
    }

    /// <summary>A copy's own parameters, with the same room ahead.</summary>
    private static Dictionary<string, T> Copy<T>(Dictionary<string, T> from)
    {
        var to = new Dictionary<string, T>(Math.Max(ParametersAhead, from.Count), StringComparer.Ordinal);
        foreach (var (k, v) in from) to[k] = v;
        return to;
    }

    void ICopyAware.OnCopied()
    {
        floats = Copy(floats);
        bools = Copy(bools);
        ints = Copy(ints);
        triggers = new HashSet<string>(triggers, StringComparer.Ordinal);
        triggers.EnsureCapacity(ParametersAhead);
        var weights = layerWeights;
        layerWeights = new List<float>(Math.Max(ParametersAhead, weights.Count));
        layerWeights.AddRange(weights);
        transitions = [.. transitions];
        ParameterChanged = null;
        StateChanged = null;
    }
}
