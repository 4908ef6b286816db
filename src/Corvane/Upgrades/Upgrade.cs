using Corvane.Bank;
using Engine;

namespace Corvane.Upgrades;

/// <summary>
/// A saved level with typed attributes that depend on it. The level lives in the saved-preferences store under
/// <see cref="SaveKey"/> plus the asset name; <c>level</c> only caches the value last read or written.
/// </summary>
public class Upgrade : DataAsset, IUpgradeable
{
    public delegate void UpdateValueEvent(int oldValue, int newValue);

    public delegate void ResetValueEvent();

    public delegate void ReachMaxValueEvent(int overflowValue);

    public static event UpdateValueEvent? OnAnyUpdateLevel;
    public static event ResetValueEvent? OnAnyResetLevel;
    public static event ReachMaxValueEvent? OnAnyReachMaxLevel;

    public event UpdateValueEvent? OnUpdateLevel;
    public event ResetValueEvent? OnResetLevel;
    public event ReachMaxValueEvent? OnReachMaxLevel;

    /// <summary>Raised after a level increase.</summary>
    public event Action<Upgrade>? OnUpdateLevelWiredEvent;

    /// <summary>Raised when the maximum is reached.</summary>
    public event Action<Upgrade>? OnReachMaxLevelWiredEvent;

    public const string SaveKey = "Corvane.Upgrader.";

    /// <summary>The display name.</summary>
    public string customName = "Custom Name";

    /// <summary>On reaching the maximum, replace the level by the overflow (levels wrap around).</summary>
    public bool clampLevelToMax;

    public int maxLevel;

    /// <summary>The level last read or written.</summary>
    private int level;

    /// <summary>The level while nothing is saved.</summary>
    public int initialLevel;

    /// <summary>Whether the attribute lists are used.</summary>
    public bool hasAttributes;

    public List<FloatAttribute> floatAttributes = [];
    public List<IntAttribute> intAttributes = [];
    public List<LongAttribute> longAttributes = [];
    public List<ColorAttribute> colorAttributes = [];
    public List<StringAttribute> stringAttributes = [];
    public List<TemplateAttribute> templateAttributes = [];
    public List<UpgradeAttribute> upgradeAttributes = [];

    /// <summary>Stored with the upgrade; nothing reads it yet.</summary>
    public bool buyableUpgrade;

    /// <summary>Index, in <see cref="intAttributes"/>, of the price attribute.</summary>
    public int custAttribute;

    /// <summary>The currency the price is paid in.</summary>
    public Currency? currency;

    /// <summary>Attributes listed here that name no upgrade of their own are driven by this one.</summary>
    public override void OnLoaded()
    {
        foreach (var a in floatAttributes) Adopt(a);
        foreach (var a in intAttributes) Adopt(a);
        foreach (var a in longAttributes) Adopt(a);
        foreach (var a in colorAttributes) Adopt(a);
        foreach (var a in stringAttributes) Adopt(a);
        foreach (var a in templateAttributes) Adopt(a);
        foreach (var a in upgradeAttributes) Adopt(a);
    }

    private void Adopt<T>(Attribute<T>? attribute)
    {
        if (attribute is { Upgrade: null }) attribute.Initialize(this);
    }

    /// <summary>The key the level is saved under (made again only when the name changes: the level is read often).</summary>
    public string LevelKey
    {
        get
        {
            if (levelKey == null || !ReferenceEquals(levelKeyName, Name))
            {
                levelKeyName = Name;
                levelKey = SaveKey + Name;
            }
            return levelKey;
        }
    }

    private string? levelKey;
    private string? levelKeyName;

    /// <summary>The saved level (the initial level while nothing is saved); refreshes the cache.</summary>
    public virtual int Level
    {
        get
        {
            level = Preferences.GetInt(LevelKey, initialLevel);
            return level;
        }
    }

    public virtual int MaxLevel => maxLevel;
    public string UpgradeName => Name;
    public string CustomName => customName;
    public int NextLevel => Level + 1;
    public bool HasAttributes => hasAttributes;

    public List<FloatAttribute> FloatAttributes => floatAttributes;
    public List<IntAttribute> IntAttributes => intAttributes;
    public List<LongAttribute> LongAttributes => longAttributes;
    public List<ColorAttribute> ColorAttributes => colorAttributes;
    public List<StringAttribute> StringAttributes => stringAttributes;
    public List<TemplateAttribute> TemplateAttributes => templateAttributes;
    public List<UpgradeAttribute> UpgradeAttributes => upgradeAttributes;

    public FloatAttribute NextLevelFloatAttributes => floatAttributes[Level + 1];
    public IntAttribute NextLevelIntAttributes => intAttributes[Level + 1];
    public LongAttribute NextLevelLongAttributes => longAttributes[Level + 1];
    public StringAttribute NextLevelStringAttributes => stringAttributes[Level + 1];
    public TemplateAttribute NextLevelTemplateAttributes => templateAttributes[Level + 1];

    /// <summary>The price attribute.</summary>
    public IntAttribute CustAttribute => intAttributes[custAttribute];

    /// <summary>Whether the currency holds at least the price at the current level.</summary>
    public bool HasCurrencyToBuyNextLevel =>
        (currency ?? throw new InvalidOperationException($"upgrade {Name} has no currency")).CurrentValue >= CustAttribute.Value;

    public bool IsMaxedOut => Level + 1 >= maxLevel;

    public virtual void IncreaseLevel() => IncreaseLevel(1);

    public void IncreaseLevel(IntAttribute attribute) => IncreaseLevel(attribute.Value);

    public virtual void IncreaseLevel(int count)
    {
        ChangeLevel(Level + count);
        OnUpdateLevelWiredEvent?.Invoke(this);
        CheckMaxLevel();
    }

    public virtual void ResetLevel()
    {
        ChangeLevel(0);
        OnResetLevel?.Invoke();
        OnAnyResetLevel?.Invoke();
    }

    public void SetLevel(int value) => ChangeLevel(value);

    public virtual void SetLevel(int value, int max)
    {
        ChangeLevel(value);
        maxLevel = max;
    }

    public void SetMax(int max) => maxLevel = max;

    public void SetMax(IntAttribute attribute) => maxLevel = attribute.Value;

    /// <summary>At or past the maximum: reports the overflow and, when clamping, wraps the level around to it.</summary>
    public void CheckMaxLevel()
    {
        var current = Level;
        if (current < maxLevel) return;
        var overflow = current - maxLevel;
        OnReachMaxLevel?.Invoke(overflow);
        OnAnyReachMaxLevel?.Invoke(overflow);
        OnReachMaxLevelWiredEvent?.Invoke(this);
        if (clampLevelToMax) ChangeLevel(overflow);
    }

    /// <summary>The largest table length among the attributes (0 for none).</summary>
    public static int GetMaxCountOfStaticAttributesValues(List<FloatAttribute> attributes)
    {
        var max = 0;
        foreach (var a in attributes) max = Math.Max(max, a.StaticAttributeValue.Count);
        return max;
    }

    private void ChangeLevel(int value)
    {
        var old = level;
        level = value;
        Preferences.SetInt(LevelKey, value);
        OnUpdateLevel?.Invoke(old, Level);
        OnAnyUpdateLevel?.Invoke(old, Level);
    }

}
