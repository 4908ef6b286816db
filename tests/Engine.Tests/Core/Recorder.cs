using Engine;

namespace Engine.Tests.Core;

/// <summary>Records its hooks and checks, inside each hook, that the hooks before it already ran.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Calls = [];
    public int Updates, FixedUpdates, LateUpdates;

    protected internal override void Awake()
    {
        Assert.Empty(Calls);
        Calls.Add("Awake");
    }

    protected internal override void OnEnable()
    {
        Assert.Contains("Awake", Calls);
        Calls.Add("OnEnable");
    }

    protected internal override void Start()
    {
        Assert.Contains("OnEnable", Calls);
        Assert.DoesNotContain("Start", Calls);
        Assert.Equal(0, Updates);
        Calls.Add("Start");
    }

    protected internal override void FixedUpdate()
    {
        Assert.Contains("Start", Calls);
        FixedUpdates++;
        Calls.Add("FixedUpdate");
    }

    protected internal override void Update()
    {
        Assert.Contains("Start", Calls);
        Updates++;
        Calls.Add("Update");
    }

    protected internal override void LateUpdate()
    {
        Assert.True(Updates > LateUpdates);
        LateUpdates++;
        Calls.Add("LateUpdate");
    }

    protected internal override void OnDisable() => Calls.Add("OnDisable");
    protected internal override void OnDestroy()
    {
        Assert.Contains("Awake", Calls);
        Calls.Add("OnDestroy");
    }
}
