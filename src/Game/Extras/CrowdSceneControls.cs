/*
 * Connects one Team to the keyboard, a touch read-out and on-screen figures. Awake hooks the
 * static Team, Character and touch events and OnDestroy unhooks them, while Update handles the
 * keys, then strays, marker and labels. Joined gives a new member its own CrowdSlot to follow. A
 * straggler's path runs through strays: Strayed stops it and saves its material there,
 * RejoinStrays puts it back in the team once the leader is near, and Unstray restores the look.
 */
using System.Numerics;
using Corvane.Character;
using Corvane.Character.Crowd;
using Corvane.ZuntUtils;
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>
/// The crowd scene's keys and read-outs: B buys a member, K kills a random one, X kills them all, R refills the
/// crowd, F sends a member far off (it becomes a straggler); the figures and the last touch gesture show on screen.
/// A straggler stops and greys out, and rejoins when the crowd comes back to it.
/// </summary>
public sealed class CrowdSceneControls : Behaviour
{
    public Team? team;
    public Transform? leader;
    public Label? figures;
    public Label? gesture;
    public Transform? touchMarker;
    public Material? strayMaterial;
    public int refillCount = 24;

    public const float RejoinDistance = 3f;

    private int deaths;
    private int stragglersShed;
    private string lastGesture = "none yet";
    /// <summary>
    /// Minus infinity makes the gesture's age infinite, so the starting text does not count as
    /// fresh.
    /// </summary>
    private float gestureTime = float.NegativeInfinity;
    /// <summary>
    /// Holds the look to put back for each greyed member. RejoinStrays walks these keys, so an
    /// entry lasts until the member rejoins, dies or is found destroyed.
    /// </summary>
    private readonly Dictionary<Character, (MeshRenderer Renderer, Material Material)> strays = [];

    protected override void Awake()
    {
        Team.OnAddCharacterToGroup += Joined;
        Character.OnAnyDeath += Died;
        TouchHandler2D.OnTapped += Tapped;
        TouchHandler2D.OnSwipe += Swiped;
        TouchHandler2D.OnMove += Moved;
    }

    /// <summary>
    /// The events are static and would keep calling a destroyed component, so each hook in Awake
    /// needs its match here.
    /// </summary>
    protected override void OnDestroy()
    {
        Team.OnAddCharacterToGroup -= Joined;
        Character.OnAnyDeath -= Died;
        TouchHandler2D.OnTapped -= Tapped;
        TouchHandler2D.OnSwipe -= Swiped;
        TouchHandler2D.OnMove -= Moved;
    }

    private void Joined(Character member)
    {
        if (member.Team != null && member.Team != team) return;
        member.OnCharacterFarTeam += () => Strayed(member);
        // A member that already has a link keeps its slot, so joining again does not make a second
        // one.
        if (member.GetComponent<FollowSlotLink>() != null || Scene == null) return;
        var slot = Scene.CreateObject($"{member.Name} slot").AddComponent<CrowdSlot>();
        slot.leader = leader;
        slot.team = team;
        slot.unitOffset = UnitDisc();
        slot.Transform.Position = member.Transform.Position;
        member.SceneObject.AddComponent<FollowSlotLink>().slot = slot;
        if (member.GetComponent<BasicFollowAgent>() is { } follow) follow.target = slot.Transform;
    }

    private void Died(Character member)
    {
        deaths++;
        Unstray(member);
        if (member.GetComponent<NavMeshAgent>() is { } agent) agent.IsStopped = true;
    }

    private void Strayed(Character member)
    {
        stragglersShed++;
        if (member.GetComponent<NavMeshAgent>() is { } agent) agent.IsStopped = true;
        var renderer = member.GetComponentInChildren<MeshRenderer>();
        // The ContainsKey check keeps the first saved material; a second call would otherwise
        // store strayMaterial as the look to restore.
        if (renderer?.Material != null && strayMaterial != null && !strays.ContainsKey(member))
        {
            strays[member] = (renderer, renderer.Material);
            renderer.Material = strayMaterial;
        }
    }

    private void Unstray(Character member)
    {
        if (!strays.Remove(member, out var look)) return;
        look.Renderer.Material = look.Material;
    }

    private Vector2 UnitDisc()
    {
        // The square root spreads points evenly by area: a draw of 0.25 gives radius 0.5, so a
        // quarter of the points fall within half the radius, which holds a quarter of the area.
        var r = MathF.Sqrt(Random.Value);
        var a = Random.Range(0f, MathF.Tau);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private void Tapped() => Gesture("tap");

    private void Swiped() => Gesture("swipe");

    /// <summary>
    /// The limit is on the squared length, so a move shorter than 0.5 reads as a hold: (0.3, 0.3)
    /// gives 0.18.
    /// </summary>
    private void Moved(Vector2 delta) => Gesture(delta.LengthSquared() < 0.25f ? "hold" : $"drag ({delta.X:0}, {delta.Y:0})");

    private void Gesture(string what)
    {
        // a tap ends a press that may have moved: keep the tap on screen rather than the drag before it
        if (what != "tap" && lastGesture == "tap" && Time.GameTime - gestureTime < 0.6f) return;
        lastGesture = what;
        gestureTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (team == null) return;
        if (Input.GetKeyDown(Key.B)) team.BuyNewCharacter();
        if (Input.GetKeyDown(Key.K)) team.KillARandomCharacter();
        if (Input.GetKeyDown(Key.X)) team.KillAll();
        // Adds only the shortfall: 20 members with refillCount 24 make four calls, and a full
        // crowd none.
        if (Input.GetKeyDown(Key.R))
            for (var i = team.CharactersGroupCount; i < refillCount; i++) team.AddNewCharacter();
        if (Input.GetKeyDown(Key.F)) SendOneAway();
        RejoinStrays();
        UpdateTouchMarker();
        UpdateLabels();
    }

    private void SendOneAway()
    {
        if (team == null || team.CharactersGroupCount == 0) return;
        var member = team.CharactersInTeam[Random.Range(0, team.CharactersGroupCount)];
        if (member.Team == null) return;
        var angle = Random.Range(0f, MathF.Tau);
        // The member lands 18 units from the centre unless the clamp pulls it in: a centre at X 20
        // with angle 0 aims at 38 and stops at 27, only 7 away.
        var target = team.CenterPosition + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 18f;
        target.X = Math.Clamp(target.X, -27, 27);
        target.Z = Math.Clamp(target.Z, -27, 27);
        member.Transform.Position = new Vector3(target.X, member.Transform.Position.Y, target.Z);
    }

    /// <summary>
    /// Unstray removes from strays, so members are gathered here first and handled after the loop
    /// over its keys.
    /// </summary>
    private readonly List<Character> rejoining = [];

    private void RejoinStrays()
    {
        if (team == null || strays.Count == 0 || leader == null) return;
        rejoining.Clear();
        foreach (var member in strays.Keys)
        {
            if (member.IsDestroyed || member.IsDead) { rejoining.Add(member); continue; }
            var d = member.Transform.Position - leader.Position;
            // Height is left out, so only the distance along the ground to the leader counts.
            d.Y = 0;
            if (d.Length() > RejoinDistance) continue;
            rejoining.Add(member);
            member.SetTeam(team);
            if (member.GetComponent<NavMeshAgent>() is { } agent) agent.IsStopped = false;
        }
        foreach (var member in rejoining) Unstray(member);
    }

    private void UpdateTouchMarker()
    {
        if (touchMarker == null) return;
        var show = TouchInput3D.inputStarted;
        if (touchMarker.SceneObject.ActiveSelf != show) touchMarker.SceneObject.SetActive(show);
        if (show) touchMarker.Position = TouchInput3D.GetRuntimePosition3D() + new Vector3(0, 0.05f, 0);
    }

    /// <summary>
    /// A member count of -1 cannot occur, so the first pass always writes the label.
    /// </summary>
    private (int, int, int, int, int, int) shownFigures = (-1, 0, 0, 0, 0, 0);
    private (string, bool) shownGesture = ("", false);

    /// <summary>Rewrites the read-outs only when a figure changed (a label's text change costs a new layout).</summary>
    private void UpdateLabels()
    {
        if (team == null) return;
        var members = team.CharactersGroupCount;
        var strayCount = 0;
        foreach (var c in team.CharactersInTeam)
            if (c.Team == null) strayCount++;
        var now = (members, team.NumberCharacterInGroup, strayCount, Team.BoughtCharacters, deaths, stragglersShed);
        if (figures != null && now != shownFigures)
        {
            shownFigures = now;
            figures.Text = $"<b>Crowd</b>  members {members}  units {now.Item2}  stragglers {strayCount}\n" +
                           $"bought {now.Item4}  lost {deaths}  shed {stragglersShed}";
        }
        // Freshness is part of the compared pair, so the label is rewritten once more when 1.5
        // seconds pass without a new gesture, which drops the bold.
        var fresh = Time.GameTime - gestureTime < 1.5f;
        if (gesture != null && (lastGesture, fresh) != shownGesture)
        {
            shownGesture = (lastGesture, fresh);
            gesture.Text = fresh ? $"touch: <b>{lastGesture}</b>" : $"touch: {lastGesture}";
        }
    }
}
