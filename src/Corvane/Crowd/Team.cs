using System.Numerics;
using Engine;

namespace Corvane.Character.Crowd;

/// <summary>
/// A group of characters that move as a blob: spawned around the centre, the centre kept as the average position of
/// the live members, deaths heard from every team, and an <see cref="OnEmpty"/> when no crowd units are left.
/// </summary>
public sealed class Team : Behaviour
{
    public const string BoughtCharactersKey = "BoughtCharacters";

    public static event Action<Character>? OnAddCharacterToGroup;
    public static event Action<Character>? OnRemoveCharacterFromGroup;

    public event Action? OnEmpty;

    public Character? characterTemplate;
    public CrowdSettings? settings;
    public int characterCount = 1;

    private List<Character>? charactersInTeam;

    public CrowdSettings? Settings => settings;
    public List<Character> CharactersInTeam => charactersInTeam ??= [];
    public int CharactersGroupCount => charactersInTeam?.Count ?? 0;

    public int NumberCharacterInGroup
    {
        get
        {
            var sum = 0;
            if (charactersInTeam != null)
                foreach (var c in charactersInTeam) sum += c.NumberValue;
            return sum;
        }
    }

    public float GroupMoveSpeedMultiplier => 1f;

    public Vector3 CenterPosition { get; private set; }

    public static int BoughtCharacters
    {
        get => EngineRuntime.Active?.Preferences.GetInt(BoughtCharactersKey) ?? 0;
        set => EngineRuntime.Active?.Preferences.SetInt(BoughtCharactersKey, value);
    }

    private float AddPerMember => (settings?.distanceAddPerCharacterInGroup ?? 0.05f) * CharactersGroupCount;

    public float DynamicGroupUpMinDistance => (settings?.groupUpMinDistance ?? 0.1f) + AddPerMember;

    public float DynamicDistanceTriggerGroupUp => (settings?.distanceTriggerGroupUp ?? 2.5f) + AddPerMember;

    protected override void Awake()
    {
        charactersInTeam = [];
        CenterPosition = Transform.Position;
        Character.OnAnyDeath += CharacterDied;
    }

    protected override void OnDestroy() => Character.OnAnyDeath -= CharacterDied;

    protected override void Start()
    {
        var first = GetComponentInChildren<Character>();
        if (first != null) AddCharacter(first);
        for (var i = CharactersGroupCount; i < characterCount; i++) AddNewCharacter();
    }

    protected override void Update() => UpdateCenter();

    /// <summary>
    /// The average position of the members that still exist. A destroyed member left in the list is not counted at
    /// the origin: dividing by the list count would pull the centre toward the world origin as members are lost.
    /// </summary>
    private void UpdateCenter()
    {
        if (CharactersGroupCount == 0) return;
        var sum = Vector3.Zero;
        var live = 0;
        foreach (var c in charactersInTeam!)
        {
            if (c.IsDestroyed || c.SceneObject.IsDestroyed) continue;
            sum += c.Transform.Position;
            live++;
        }
        if (live > 0) CenterPosition = sum / live;
    }

    public Character? AddNewCharacter() => AddNewCharacter(GetRandomPositionInCrowd());

    public Character? AddNewCharacter(Vector3 offset)
    {
        if (characterTemplate == null) return null;
        var member = Instantiate(characterTemplate, CenterPosition + offset, Quaternion.Identity, Transform);
        AddCharacter(member);
        return member;
    }

    public void BuyNewCharacter()
    {
        BoughtCharacters += 1;
        AddNewCharacter();
    }

    /// <summary>A random point of the unit disc scaled by the square root of the member count, on the ground plane.</summary>
    public Vector3 GetRandomPositionInCrowd()
    {
        var r = MathF.Sqrt(Random.Value);
        var angle = Random.Range(0f, MathF.Tau);
        var scale = MathF.Sqrt(CharactersGroupCount);
        return new Vector3(MathF.Cos(angle) * r * scale, 0, MathF.Sin(angle) * r * scale);
    }

    public void KillARandomCharacter()
    {
        if (CharactersGroupCount == 0) return;
        CharactersInTeam[Random.Range(0, CharactersGroupCount)].Kill();
    }

    public void KillAll()
    {
        for (var i = CharactersGroupCount - 1; i >= 0; i--)
            if (i < CharactersGroupCount) CharactersInTeam[i].Kill();
    }

    private void AddCharacter(Character character)
    {
        character.Transform.SetParent(Transform, true);
        if (CharactersInTeam.Contains(character)) return;
        CharactersInTeam.Add(character);
        OnAddCharacterToGroup?.Invoke(character);
        character.SetTeam(this);
    }

    private void CharacterDied(Character character)
    {
        character.Transform.SetParent(null, true);
        if (!CharactersInTeam.Remove(character)) Log.Info(character.Name + " died but was not in the Team list");
        OnRemoveCharacterFromGroup?.Invoke(character);
        if (NumberCharacterInGroup <= 0) OnEmpty?.Invoke();
    }
}
