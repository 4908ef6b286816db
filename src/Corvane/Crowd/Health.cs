using Engine;

namespace Corvane.Character.Crowd;

/// <summary>
/// A member's health between 0 and <see cref="maxHealth"/>. Lowering it raises the damage events (raising it does
/// not); reaching 0 does not kill; the member's death sets it to 0.
/// </summary>
public sealed class Health : Behaviour
{
    public float currentHealth;
    public float maxHealth = 100f;

    public event Action? OnTookDamage;

    public static event Action<Health>? OnAnyTookDamage;

    public Character? character;

    public float MaxHealth => maxHealth;

    public float CurrentHealth
    {
        get => currentHealth;
        set
        {
            if (value < currentHealth)
            {
                OnTookDamage?.Invoke();
                OnAnyTookDamage?.Invoke(this);
            }
            currentHealth = Math.Clamp(value, 0f, MathF.Max(0f, maxHealth));
        }
    }

    protected override void Awake()
    {
        currentHealth = maxHealth;
        character = GetComponent<Character>();
        if (character != null) character.OnDeath += Died;
    }

    protected override void OnDestroy()
    {
        if (character != null) character.OnDeath -= Died;
    }

    private void Died() => currentHealth = 0;
}
