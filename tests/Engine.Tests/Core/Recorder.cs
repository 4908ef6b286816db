using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Records its hooks in order. It asserts nothing inside a hook (the engine would catch the failure); a test calls
/// <see cref="AssertLifecycleOrder"/> at the end to check that each hook came after the ones it needs.
/// </summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Calls = [];
    public int Updates, FixedUpdates, LateUpdates;

    protected internal override void Awake() => Calls.Add("Awake");
    protected internal override void OnEnable() => Calls.Add("OnEnable");
    protected internal override void Start() => Calls.Add("Start");

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        Calls.Add("FixedUpdate");
    }

    protected internal override void Update()
    {
        Updates++;
        Calls.Add("Update");
    }

    protected internal override void LateUpdate()
    {
        LateUpdates++;
        Calls.Add("LateUpdate");
    }

    protected internal override void OnDisable() => Calls.Add("OnDisable");
    protected internal override void OnDestroy() => Calls.Add("OnDestroy");

    /// <summary>
    /// Awake once and first; OnEnable and OnDisable alternate after it; Start once, while enabled and before any
    /// update; the updates only while enabled and after Start, a LateUpdate only after an Update of its frame;
    /// nothing after OnDestroy.
    /// </summary>
    public void AssertLifecycleOrder()
    {
        bool awake = false, enabled = false, started = false, destroyed = false;
        int updates = 0, lates = 0;
        for (var i = 0; i < Calls.Count; i++)
        {
            var call = Calls[i];
            var at = $"{call} (call {i + 1} of {string.Join(", ", Calls)})";
            Assert.False(destroyed, $"a hook after OnDestroy: {at}");
            switch (call)
            {
                case "Awake":
                    Assert.False(awake, $"a second Awake: {at}");
                    Assert.Equal(0, i);
                    awake = true;
                    break;
                case "OnEnable":
                    Assert.True(awake && !enabled, $"OnEnable before Awake or twice: {at}");
                    enabled = true;
                    break;
                case "OnDisable":
                    Assert.True(enabled, $"OnDisable while not enabled: {at}");
                    enabled = false;
                    break;
                case "Start":
                    Assert.True(enabled && !started && updates == 0, $"Start out of place: {at}");
                    started = true;
                    break;
                case "FixedUpdate":
                    Assert.True(enabled && started, $"FixedUpdate before Start or while disabled: {at}");
                    break;
                case "Update":
                    Assert.True(enabled && started, $"Update before Start or while disabled: {at}");
                    updates++;
                    break;
                case "LateUpdate":
                    Assert.True(enabled && updates > lates, $"LateUpdate without an Update before it: {at}");
                    lates++;
                    break;
                case "OnDestroy":
                    Assert.True(awake && !enabled, $"OnDestroy before Awake or before OnDisable: {at}");
                    destroyed = true;
                    break;
            }
        }
    }
}
