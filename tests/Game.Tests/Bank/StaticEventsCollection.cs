namespace Game.Tests.Bank;

/// <summary>Tests that listen to the bank's and the upgrades' static events run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticEventsCollection
{
    public const string Name = "Bank and upgrade static events";
}
