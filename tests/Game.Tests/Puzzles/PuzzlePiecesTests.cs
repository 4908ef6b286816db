/*
 * Builds a small level from text through LevelFileParser and LevelBuilder, then checks that the
 * pieces come out wired together and work when the player walks into them. Build returns the
 * harness and the build context, and Find picks pieces out of the scene by type and the start of
 * their name. Levers are flipped by moving the player in, and the player has to be moved away
 * before the same lever can be flipped again. Giving Build the same store twice stands for a
 * second run of the game.
 */
using System.Numerics;
using Corvane.Bank;
using Delvrun;
using Delvrun.Content.Levels;
using Delvrun.Puzzles;
using Engine;

namespace Game.Tests.Puzzles;

public sealed class PuzzlePiecesTests
{
    /// <summary>
    /// The tests find levers and gates by the column they stand in, counted from 0: W is Switch
    /// Door 5, X is Switch Door 7, L is Lever 7 and M is Lever 9. Moving a letter sideways means
    /// changing those names too.
    /// </summary>
    private const string Level = """
        level Puzzles
        tile Start
          at 0 0
          open
          dirt
            ...........
            ...........
            ...........
          pieces
            .P...W.X...
            .......Z.a.
            @.k.D..L.M.
          legend
            P portal locks=1,0
            W switchdoor
            X switchdoor open=1
            L lever doors=W,X
            M lever doors=X
            a activator kind=1
        """;

    private static (Harness H, LevelBuildContext C) Build(MemoryPreferenceStore? store = null)
    {
        // The one store goes to the assets, the currency binding and the harness, so the whole
        // level reads and writes the same saved values.
        store ??= new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store);
        var binding = new AssetBinding(store);
        var registry = new Currencies { Name = "Currencies" };
        Currency Counter(string name)
        {
            var c = new Currency { Name = name };
            c.Initialize(registry, 0);
            c.Bind(binding);
            return c;
        }
        assets.Inventory!.PuzzleDoorKey = Counter("DoorKeys");
        // One counter for each lock kind named in the level, which uses kinds 1 and 0.
        assets.Inventory.Activators = [Counter("A0"), Counter("A1")];
        LevelBuildContext? context = null;
        // The context is set inside the scene callback, so returning it as non-null relies on the
        // harness having run that callback in its constructor.
        var h = new Harness(scene => context = LevelBuilder.Build(scene, LevelFileParser.Parse(Level, "puzzles.level"), assets), store);
        return (h, context!);
    }

    /// <summary>
    /// Inactive objects are searched too, and First throws if nothing matches. The type narrows the
    /// search before the name does, so a short prefix such as "Door" is enough for a DoorManager.
    /// </summary>
    private static T Find<T>(Harness h, string name) where T : Component =>
        h.Runtime.Scenes.FindObjectsOfType<T>(includeInactive: true).First(c => c.SceneObject.Name.StartsWith(name, StringComparison.Ordinal));

    [Fact]
    public void The_builders_give_every_piece_its_workings_and_wire_levers_to_their_doors()
    {
        var (h, c) = Build();
        using var _ = h;
        var lever = Find<SwitchLeverManager>(h, "Lever 7");
        var other = Find<SwitchLeverManager>(h, "Lever 9");
        var w = Find<SwitchDoorManager>(h, "Switch Door 5");
        var x = Find<SwitchDoorManager>(h, "Switch Door 7");
        // The doors keep the order of the legend's doors=W,X, which is also the order in which the
        // cable visits them.
        Assert.Equal([w, x], lever.doors);
        Assert.Equal([x], other.doors);
        Assert.NotNull(lever.lineRenderer);
        h.Step();
        // the cable runs from the lever to each door in turn, on the floor at 0.2
        var cable = lever.lineRenderer!;
        Assert.Equal(5, cable.PositionCount);
        Assert.All(cable.Positions.ToArray(), p => Assert.Equal(0.2f, p.Y));
        // Both ends are tile centres: the lever is in column 7 of the bottom row, giving (7.5,
        // 0.5), and X is in column 7 two rows up, giving (7.5, 2.5).
        Assert.Equal(new Vector3(7.5f, 0.2f, 0.5f), cable.GetPosition(0));
        Assert.Equal(new Vector3(7.5f, 0.2f, 2.5f), cable.GetPosition(4));

        var portal = Find<PortalDoorManager>(h, "Portal");
        // Locks keep the order written in locks=1,0 and are not sorted by kind.
        Assert.Equal([1, 0], portal.activators.Select(l => l.ActivatorNumber));
        Assert.All(portal.activators, l => Assert.False(l.LockObj!.ActiveSelf));
        Assert.False(portal.winLevelCollider!.ActiveSelf);
        Assert.NotNull(portal.winLevelCollider.GetComponent<WinLevelCollider>());
        Assert.False(portal.portalParticleObj!.ActiveSelf);
        Assert.True(portal.doorCollider is { IsTrigger: false, Enabled: true });
        Assert.NotNull(Find<DoorKeyManager>(h, "Key").GetComponent<VelocityPlusGoToPlayer>());
        Assert.True(Find<DoorManager>(h, "Door").GetComponent<BoxCollider>()!.Enabled);
        Assert.NotNull(Find<TriggerPlayerEvent>(h, "Safe Zone"));
        Assert.NotNull(c.Player!.GetComponent<VisualEvents>()!.portalBaloon);
    }

    [Fact]
    public void Built_levers_drive_their_gates_and_a_gate_on_two_levers_follows_the_last_one_flipped()
    {
        var (h, _) = Build();
        using var __ = h;
        var w = Find<SwitchDoorManager>(h, "Switch Door 5");
        var x = Find<SwitchDoorManager>(h, "Switch Door 7");
        BoxCollider Gate(SwitchDoorManager d) => d.GetComponentInChildren<BoxCollider>(includeInactive: true)!;
        h.Step(2);
        Assert.True(Gate(w).Enabled);
        // X starts open because of open=1, while W has no such setting and starts shut.
        Assert.False(Gate(x).Enabled);

        var player = h.Player;
        // Lever 7 turns on: W opens, and X, already open, stays open rather than being toggled.
        h.MoveInto(player, Find<SwitchLeverManager>(h, "Lever 7").SceneObject);
        h.Step(2);
        Assert.False(Gate(w).Enabled);
        Assert.False(Gate(x).Enabled);
        h.MoveAway(player);
        // The second entry turns lever 7 off, which shuts both of its gates.
        h.MoveInto(player, Find<SwitchLeverManager>(h, "Lever 7").SceneObject);
        h.Step(2);
        Assert.True(Gate(w).Enabled);
        Assert.True(Gate(x).Enabled);
        h.MoveAway(player);
        // Lever 9 is still off, so its first flip turns it on and opens X. W is not on its list
        // and stays shut.
        h.MoveInto(player, Find<SwitchLeverManager>(h, "Lever 9").SceneObject);
        h.Step(2);
        Assert.False(Gate(x).Enabled);
        Assert.True(Gate(w).Enabled);
    }

    [Fact]
    public void A_lever_and_gates_saved_off_come_up_off_even_a_gate_the_file_stands_open()
    {
        var store = new MemoryPreferenceStore();
        var (h, _) = Build(store);
        using (h)
        {
            h.Step(2);
            var lever = Find<SwitchLeverManager>(h, "Lever 7");
            // on, then off again
            h.MoveInto(h.Player, lever.SceneObject);
            h.MoveAway(h.Player);
            h.MoveInto(h.Player, lever.SceneObject);
            h.MoveAway(h.Player);
            h.Step(2);
            Assert.False(lever.isOpen);
            // Flipping back to off saves Closed, which differs from the 0 of a lever nobody has
            // touched. That difference lets the next run override open=1.
            Assert.Equal(SwitchDoorManager.Closed, lever.LeverState!.Value);
        }

        (h, _) = Build(store);
        using (h)
        {
            h.Step(2);
            var lever = Find<SwitchLeverManager>(h, "Lever 7");
            var x = Find<SwitchDoorManager>(h, "Switch Door 7");
            BoxCollider Gate(SwitchDoorManager d) => d.GetComponentInChildren<BoxCollider>(includeInactive: true)!;
            Assert.False(lever.isOpen);
            Assert.Equal(lever.colorInactive, lever.lineRenderer!.StartColor);
            // "open=1" stands the gate open only until a lever first drives it; this one was driven shut
            Assert.False(x.animator!.GetBool(x.animatorBool));
            h.StepSeconds(0.5f);
            Assert.True(Gate(x).Enabled);
            // the next flip turns the lever on, as it would have in the run before
            h.MoveInto(h.Player, lever.SceneObject);
            h.Step(2);
            Assert.True(lever.isOpen);
            Assert.False(Gate(x).Enabled);
        }
    }
}
