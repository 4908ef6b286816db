/*
 * Builds a small playable economy scene wholly in code. Register gives the runtime Build as the
 * scene's builder; Build calls one helper per part and wires their results together. Pool's gem
 * and coin templates go to the buyer and the pad, the sandbox inventory goes to the player and the
 * HUD, and the pad goes to the HUD so that its price label can follow it. Once the objects exist,
 * Build clears their saved flags, grants the starting gems and gives the pilot its route.
 * Positions of gems, dirt hollows and route stops are separate literals that have to agree.
 */
using System.Numerics;
using Corvane.Bank;
using Corvane.Upgrades;
using Delvrun.CoinUI;
using Engine;
using Engine.UI;

namespace Delvrun.Content;

/// <summary>
/// A sandbox to play the economy by hand, away from the maze levels: a player, gems in the dirt (one of them big), a
/// gem buyer, a buy pad in front of a locked tile, a chest, and the coins and gems HUD. Its currencies live in a
/// store of their own and its objects' saved flags are cleared at every start, so the sandbox always starts fresh
/// and never touches the player's saved game. Until a key is pressed the player walks the economy by itself.
/// Keys: WASD or arrows move, G adds 10 gems, C adds 50 coins, E bursts coins on the screen, P punches a label.
/// </summary>
public static class EconomyTestScene
{
    /// <summary>
    /// The key Build is registered under; a caller that loads the sandbox by name needs this exact
    /// text.
    /// </summary>
    public const string Name = "economy";
    /// <summary>
    /// Goes to both the pad (MazePrice) and the keyboard helper (SandboxKeys.price), so one edit
    /// changes the two together.
    /// </summary>
    public const int TilePrice = 300;
    /// <summary>
    /// Chosen together with TilePrice and the buyer's gemsValueInCoin: at 3 coins a gem, 120 gems
    /// come to 360 coins, enough for the 300-coin tile even before the gems in the dirt are
    /// counted. Lower it below 100 and the starting gems no longer cover the tile at that rate.
    /// </summary>
    public const int StartGems = 120;

    /// <summary>
    /// Passes Build as a delegate, so nothing is created here; the objects appear when the runtime
    /// calls Build with a scene. buildIndex goes through unchanged, -1 when the caller gives none.
    /// </summary>
    public static void Register(EngineRuntime runtime, int buildIndex = -1) => runtime.Scenes.Register(Name, buildIndex, Build);

    /// <summary>Where the player stands to sell, in the gem buyer's own space.</summary>
    private static readonly Vector3 SellSpot = new(0, 0, -2.8f);

    /// <summary>
    /// Shared by what stands for money: the flying coin, the buyer's sign, the pad, the padlock,
    /// the chest's band and the opened tile's sparkle.
    /// </summary>
    private static readonly Vector4 Gold = new(1f, 0.8f, 0.18f, 1f);
    /// <summary>
    /// The normal gems, the pooled gem visual and the chest's gems share this colour, so a gem
    /// looks the same in the dirt and in flight. GemPink marks the big gem.
    /// </summary>
    private static readonly Vector4 GemBlue = new(0.3f, 0.92f, 1f, 1f);
    private static readonly Vector4 GemPink = new(1f, 0.35f, 0.85f, 1f);

    /// <summary>
    /// The order follows the data: inventory before player and HUD, templates before buyer and pad,
    /// pad before HUD. Resetting saved flags and building the route come last because both read
    /// ids, positions and components of finished objects.
    /// </summary>
    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var inventory = SandboxInventory(runtime);
        // The gems laid out below add up to 3 x 5 + 25 = 40 by these values, and the chest is
        // worth another 40.
        var stats = new CollectableGemStatsSO { Name = "SandboxGemStats", NormalGemValue = 5, BigGemValue = 25, ChestValue = 40 };
        var root = scene.CreateObject("Economy Sandbox");

        Lights(scene);
        Ground(root.Transform);
        Pool(root.Transform, out var gemTemplate, out var coinTemplate);
        var player = Player(scene, inventory);

        // Same spots, in the same order, as the holes array in Ground, with the big gem third.
        // Move a gem and its hollow and its three route stops must move too, or it ends up buried
        // or the pilot walks past it.
        var gems = new List<GemManager>
        {
            Gem(root.Transform, new Vector3(-3, 0, -2), stats, big: false),
            Gem(root.Transform, new Vector3(-1, 0, 1), stats, big: false),
            Gem(root.Transform, new Vector3(1, 0, 0), stats, big: true),
            Gem(root.Transform, new Vector3(-3, 0, 3), stats, big: false),
        };
        var buyer = GemBuyer(root.Transform, new Vector3(7, 0, 2), gemTemplate, coinTemplate);
        var (area, tile) = BuyPad(root.Transform, new Vector3(0, 0, 6.5f), coinTemplate);
        var chest = Chest(root.Transform, new Vector3(-5.5f, 0, 5.5f), stats);
        var canvas = Hud(scene, inventory, area);

        // the sandbox starts fresh: forget what an earlier start saved for its objects
        var store = runtime.Preferences;
        // The keys are built from each object's unique id, so the objects have to exist first.
        // These flags live in the runtime's own Preferences, unlike the balances, which go to the
        // memory store made in SandboxInventory; the two are therefore reset in different ways.
        foreach (var g in gems) store.DeleteKey(g.SceneObject.GetUniqueID());
        store.DeleteKey(chest.SceneObject.GetUniqueID());
        // The pad's key carries a suffix after the id, so deleting the bare id would leave a part
        // payment from an earlier start in place.
        store.DeleteKey(area.SceneObject.GetUniqueID() + BuyAreaManager.GoldSpentKeySuffix);
        // Make starts each currency at 0, so the gem balance becomes exactly StartGems here.
        inventory.Gems!.Gain(StartGems);

        var pilot = player.SceneObject.GetComponent<EconomyDemoPilot>()!;
        var converter = buyer.GetComponent<CurrencyConverter>()!;
        // The pilot walks to each point, ignoring height, and counts as arrived within 0.15 units.
        // A null condition moves it on at once; otherwise it stands still until the condition
        // returns true. Each hollow takes three stops: in front, inside, and back out the same
        // way, because the hollows open toward lower z. After the last stop it stays put.
        pilot.route =
        [
            // through the open ground in front of each hollow, never through the dirt
            (new Vector3(-3, 0, -3.2f), null),
            (new Vector3(-3, 0, -2), null),
            (new Vector3(-3, 0, -3.2f), null),
            (new Vector3(-1, 0, -0.9f), null),
            (new Vector3(-1, 0, 1), null),
            (new Vector3(-1, 0, -0.9f), null),
            (new Vector3(1, 0, -1.2f), null),
            (new Vector3(1, 0, 0), null),
            (new Vector3(1, 0, -1.2f), null),
            (buyer.Transform.TransformPoint(SellSpot), () => inventory.Gems.CurrentValue == 0 && !converter.IsBusy),
            (area.Transform.Position, () => tile.Purchased || (inventory.Coins!.CurrentValue == 0 && !area.IsPaying)),
            (new Vector3(-3, 0, 1.8f), null),
            (new Vector3(-3, 0, 3), null),
            (new Vector3(-3, 0, 1.8f), null),
            (chest.Transform.Position + new Vector3(1.6f, 0, 0), null),
            (chest.Transform.Position + new Vector3(0.2f, 0, 0), null),
            (new Vector3(0, 0, -2), null),
        ];
        // The helper sits on the canvas object and needs the inventory, the pad and the price,
        // which is why it is added after those are built.
        var keys = canvas.SceneObject.AddComponent<SandboxKeys>();
        keys.inventory = inventory;
        keys.pad = area.Transform;
        keys.price = TilePrice;
    }

    /// <summary>Coins, gems and the shovel in a store of the sandbox's own.</summary>
    private static InventorySO SandboxInventory(EngineRuntime runtime)
    {
        // One binding with a new memory store is shared by the registry, the currencies, the
        // shovel and the inventory. An asset bound to the runtime's store instead would mix
        // sandbox values with the player's. The log and the random source still come from the
        // runtime.
        var binding = new AssetBinding(new MemoryPreferenceStore(), runtime.Log, runtime.Random);
        var registry = DataAsset.Create<Currencies>("Currencies");
        registry.Bind(binding);
        // Makes one currency with a starting value of 0, binds it to the sandbox store and adds it
        // to the registry. The registry has to be created and bound before the first call, since
        // Initialize takes it as an argument.
        Currency Make(string name, string icon)
        {
            var c = DataAsset.Create<Currency>(name);
            c.Initialize(registry, 0);
            c.icon = ProceduralIcons.Get(icon);
            c.Bind(binding);
            registry.AddCurrencyToList(c);
            return c;
        }
        var shovel = DataAsset.Create<Upgrade>("ShovelLevel");
        shovel.SetMax(10);
        shovel.Bind(binding);
        // The inventory is bound last, when its three currencies and the shovel are in place.
        // Build relies on Coins and Gems being set here and reads them without a null check.
        var inventory = DataAsset.Create<InventorySO>("PlayerInventory");
        inventory.Coins = Make("Coins", "coin");
        inventory.Gems = Make("Gems", "gem");
        inventory.PuzzleDoorKey = Make("DoorKeys", "key");
        inventory.ShovelLevel = shovel;
        inventory.Bind(binding);
        return inventory;
    }

    private static void Lights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.8f;
        light.Ambient = new Vector4(0.55f, 0.58f, 0.66f, 1f);
    }

    /// <summary>
    /// Makes a cube whose position and scale are in the parent's space. Boxes are marked static
    /// unless the caller says otherwise; pass false for a box that moves, as the chest's lid does
    /// when it swings.
    /// </summary>
    private static SceneObject Box(Transform parent, string name, Vector3 position, Vector3 scale, Material material, bool isStatic = true)
    {
        var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, parent, material, name);
        so.Transform.LocalPosition = position;
        so.Transform.LocalScale = scale;
        so.GetComponent<MeshRenderer>()!.Static = isStatic;
        return so;
    }

    private static void Ground(Transform root)
    {
        var grass = new Material("Grass", new Vector4(0.47f, 0.83f, 0.36f, 1f));
        var grass2 = new Material("Grass b", new Vector4(0.43f, 0.78f, 0.33f, 1f));
        var dirt = new Material("Dirt", new Vector4(0.78f, 0.52f, 0.3f, 1f));
        var dirt2 = new Material("Dirt dark", new Vector4(0.66f, 0.42f, 0.24f, 1f));
        var floor = new SceneObject("Floor", root);
        // Lays 19 x 21 tiles centred at y = -0.5, so their tops lie at height 0, where the player
        // walks. The test (x + z) & 1 gives a clean chequer for negative sums too: -15 & 1 is 1,
        // while -15 % 2 would be -1.
        for (var x = -9; x <= 9; x++)
        for (var z = -7; z <= 13; z++)
            Box(floor.Transform, "Ground", new Vector3(x, -0.5f, z), Vector3.One, ((x + z) & 1) == 0 ? grass : grass2);

        // dirt banks with dug hollows where the gems lie
        var banks = new SceneObject("Dirt", root);
        // Centres of the hollows as (x, z); a Vector2's Y holds z here. They match the gem
        // positions in Build.
        var holes = new[] { new Vector2(-3, -2), new Vector2(-1, 1), new Vector2(1, 0), new Vector2(-3, 3) };
        for (var x = -9; x <= -5; x++)
        for (var z = -7; z <= 3; z++)
            Box(banks.Transform, "Dirt", new Vector3(x, 0.5f, z), Vector3.One, ((x * 7 + z) % 3 == 0) ? dirt2 : dirt);
        // Walls each hollow on the left, the right and the far side, leaving the side toward lower
        // z open as the way in. An odd dx + dz, as in (-1, 0), gives a full-height block; the far
        // corners, (-1, 1) and (1, 1), give an even sum and a block 0.6 high.
        foreach (var h in holes)
        {
            foreach (var (dx, dz) in new[] { (-1, 0), (1, 0), (0, 1), (-1, 1), (1, 1) })
                Box(banks.Transform, "Dirt", new Vector3(h.X + dx, 0.5f, h.Y + dz), new Vector3(1, (dx + dz) % 2 == 0 ? 0.6f : 1f, 1), dirt);
        }
    }

    /// <summary>
    /// Creates the two flying visuals as templates and registers them under their own names. The
    /// out parameters hand the same template objects to the buyer and the pad, so what the
    /// converters are given is what the pool holds.
    /// </summary>
    private static ObjectPool Pool(Transform root, out SceneObject gemTemplate, out SceneObject coinTemplate)
    {
        gemTemplate = SceneObject.CreateTemplate("GemVisual");
        // Size and tilt go on a child, so the template's root, which carries the Rigidbody, keeps
        // its own scale and rotation free of them.
        var gemLook = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, gemTemplate.Transform, new Material("Gem visual", GemBlue), "Look");
        gemLook.Transform.LocalScale = new Vector3(0.28f);
        gemLook.Transform.LocalEulerAngles = new Vector3(45, 0, 45);
        gemTemplate.AddComponent<Rigidbody>();

        coinTemplate = SceneObject.CreateTemplate("CoinVisual");
        var coinLook = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, coinTemplate.Transform, new Material("Coin visual", Gold), "Look");
        coinLook.Transform.LocalScale = new Vector3(0.42f, 0.06f, 0.42f);
        coinLook.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        coinTemplate.AddComponent<Rigidbody>();

        var so = new SceneObject("ObjectPool", root);
        var pool = so.AddComponent<ObjectPool>();
        pool.objects =
        [
            new ObjectDefinition { id = gemTemplate.Name, go = gemTemplate, qty = 80 },
            new ObjectDefinition { id = coinTemplate.Name, go = coinTemplate, qty = 100 },
        ];
        return pool;
    }

    private static PlayerInventoryManager Player(Scene scene, InventorySO inventory)
    {
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, 0, -4);
        // The pilot turns this child to face the way it walks, while the Rigidbody on the root has
        // its rotation frozen. What hangs from the root, such as the camera target, therefore does
        // not swing round with the model.
        var model = new SceneObject("Model", player.Transform);
        SimpleDiggerModel.Build(model.Transform, withShovel: false);
        var hand = new SceneObject("Hand", model.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        hand.AddComponent<ItemCollectTarget>();

        var manager = player.AddComponent<PlayerInventoryManager>();
        manager.Inventory = inventory;
        var rb = player.AddComponent<Rigidbody>();
        // Without gravity and with height frozen the player stays at y = 0, which suits the pilot:
        // it sets a velocity with no vertical part on this body at each fixed step.
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var collider = player.AddComponent<CapsuleCollider>();
        collider.Center = new Vector3(0, 0.7f, 0);
        var pilot = player.AddComponent<EconomyDemoPilot>();
        pilot.body = rb;
        pilot.model = model.Transform;

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 10, -12);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.FarClip = 120;
        cam.BackgroundColor = new Vector4(0.55f, 0.80f, 0.98f, 1f);
        camera.AddComponent<CameraBrain>();
        // the camera looks a little ahead of the player, so the player sits low in the view and the HUD stays clear
        var ahead = new SceneObject("CameraTarget", player.Transform);
        // With the root's rotation frozen, this point stays 3.5 units toward higher z, whichever
        // way the model faces.
        ahead.Transform.LocalPosition = new Vector3(0, 0, 3.5f);
        var rig = scene.CreateObject("Follow Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Follow = player.Transform;
        vcam.LookAt = ahead.Transform;
        // From the player's start at (0, 0, -4) this puts the follow position at (0, 12, -12.5),
        // close to where the main camera is created, so the view has little distance to cover at
        // the start.
        vcam.FollowOffset = new Vector3(0, 12, -8.5f);
        vcam.Damping = 0.35f;
        return manager;
    }

    /// <summary>
    /// Particles range between white and the given colour, fade out and shrink to a fifth of their
    /// size. As they live at most one second, the number alive stays at about the rate or below: up
    /// to roughly 30 for the opened tile's rate of 30.
    /// </summary>
    private static ParticleSystem Sparkle(Transform parent, Vector4 color, float rate)
    {
        var so = new SceneObject("Sparkle", parent);
        so.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var ps = so.AddComponent<ParticleSystem>();
        ps.RateOverTime = rate;
        ps.StartLifetime = new ParticleRange(0.5f, 1.0f);
        ps.StartSpeed = new ParticleRange(0.4f, 1.2f);
        ps.StartSize = new ParticleRange(0.08f, 0.18f);
        ps.StartColor = Vector4.One;
        ps.StartColorAlternative = color;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.35f;
        ps.FadeOut = true;
        ps.EndSizeMultiplier = 0.2f;
        ps.SimulationSpace = SimulationSpace.World;
        return ps;
    }

    private static GemManager Gem(Transform root, Vector3 position, CollectableGemStatsSO stats, bool big)
    {
        var so = new SceneObject(big ? "BigGem" : "Gem", root);
        so.Transform.LocalPosition = position + new Vector3(0, big ? 0.6f : 0.45f, 0);
        var color = big ? GemPink : GemBlue;
        var look = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, so.Transform, new Material(big ? "Big gem" : "Gem", color), "Look");
        look.Transform.LocalScale = new Vector3(big ? 0.62f : 0.42f);
        look.Transform.LocalEulerAngles = new Vector3(45, 0, 45);
        var spin = new SceneObject("Spin", so.Transform);
        // The cube moves under Spin so that the spinner works on the holder, and the cube keeps
        // its own 45-degree tilt and scale. The sparkle and the trigger stay on the gem's root and
        // do not turn or bob.
        look.Transform.SetParent(spin.Transform, false);
        spin.AddComponent<Spinner>().bobHeight = 0.08f;
        Sparkle(so.Transform, color, big ? 14 : 8);

        var gem = so.AddComponent<GemManager>();
        gem.gemsStats = stats;
        gem.isNormalGem = !big;
        gem.delayCollect = big ? 0.15f : 0.1f;
        var trigger = so.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.6f;
        if (big)
        {
            var thrower = so.AddComponent<VelocityAdder>();
            thrower.isRandom = true;
            thrower.YVelocity = 7;
            thrower.MaxXVelocity = 1.5f;
            thrower.MaxZVelocity = 1.5f;
            thrower.RotationIntensity = 0.5f;
        }
        var burst = so.AddComponent<MultipleGemExplosionVisual>();
        burst.animationDelay = 0.35f;
        burst.animationDuration = 0.45f;
        burst.YVelocity = 6;
        burst.maxXVelocity = 3;
        burst.maxZVelocity = 3;
        burst.rotationIntensity = 1;
        var small = new Material("Small gem", color);
        // The pieces start inactive and are handed to the burst through normalGems, nine for the
        // big gem and five for a normal one. They share one material, so a change to it recolours
        // them together.
        for (var i = 0; i < (big ? 9 : 5); i++)
        {
            var piece = new SceneObject("SmallGem", so.Transform);
            var pieceLook = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, piece.Transform, small, "Look");
            pieceLook.Transform.LocalScale = new Vector3(0.2f);
            pieceLook.Transform.LocalEulerAngles = new Vector3(45, 0, 45);
            piece.SetActive(false);
            burst.normalGems.Add(piece);
        }
        return gem;
    }

    private static GemsBuyerManager GemBuyer(Transform root, Vector3 position, SceneObject gemTemplate, SceneObject coinTemplate)
    {
        var so = new SceneObject("GemBuyer", root);
        so.Transform.LocalPosition = position;
        so.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // the counter faces west, toward the dig site
        var wood = new Material("Stall", new Vector4(0.62f, 0.36f, 0.85f, 1f));
        var roof = new Material("Roof", new Vector4(1f, 0.42f, 0.55f, 1f));
        var counter = new Material("Counter", new Vector4(0.95f, 0.92f, 0.85f, 1f));
        Box(so.Transform, "Counter", new Vector3(0, 0.5f, 0.6f), new Vector3(2.6f, 1f, 1f), counter);
        Box(so.Transform, "Back", new Vector3(0, 1.2f, 1.4f), new Vector3(2.8f, 2.4f, 0.3f), wood);
        Box(so.Transform, "Roof", new Vector3(0, 2.55f, 0.8f), new Vector3(3.2f, 0.25f, 1.8f), roof);
        var sign = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, so.Transform, new Material("Sign coin", Gold), "SignCoin");
        sign.Transform.LocalPosition = new Vector3(0, 3.3f, 0.8f);
        sign.Transform.LocalScale = new Vector3(0.8f, 0.1f, 0.8f);
        sign.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var mat = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, so.Transform, new Material("Sell mat", new Vector4(0.62f, 0.36f, 0.85f, 0.9f)), "Mat");
        // SellSpot is in the stall's space, and the mat, the trigger volume and the pilot's stop
        // all derive from it. With the stall at (7, 0, 2) turned 90 degrees, it lands at about
        // (4.2, 0, 2) in the world; changing the constant or the turn moves all three together.
        mat.Transform.LocalPosition = SellSpot + new Vector3(0, 0.03f, 0);
        mat.Transform.LocalScale = new Vector3(2.2f, 0.03f, 2.2f);

        var spawn = new SceneObject("CoinSpawn", so.Transform);
        spawn.Transform.LocalPosition = new Vector3(0, 1.3f, 0.6f);
        var converter = so.AddComponent<CurrencyConverter>();
        converter.fromCurrencyObj = gemTemplate;
        converter.toCurrencyObj = coinTemplate;
        converter.conversionSecondsDelay = 0.04f;
        converter.objSpeedY = 5;
        converter.obj2SpeedY = 6;
        var buyer = so.AddComponent<GemsBuyerManager>();
        buyer.coinSpawnPos = spawn.Transform;
        buyer.gemsValueInCoin = 3;
        var volume = so.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = SellSpot + new Vector3(0, 0.5f, 0);
        // Reaches 1.2 units to each side of the sell spot, well beyond the pilot's 0.15 arrival
        // distance, so a pilot that has stopped there stands inside it.
        volume.Size = new Vector3(2.4f, 1.5f, 2.4f);
        return buyer;
    }

    /// <summary>
    /// Builds the tile in two looks over the same 5 x 4 cells, locked cubes and an open floor, plus
    /// the pad that pays for it. PurchaseMaze on the tile switches from one look to the other and
    /// sets Purchased, which also lets the pilot leave the pad.
    /// </summary>
    private static (BuyAreaManager Area, DemoMazeTile Tile) BuyPad(Transform root, Vector3 position, SceneObject coinTemplate)
    {
        var tileSo = new SceneObject("LockedTile", root);
        tileSo.Transform.LocalPosition = position + new Vector3(0, 0, 4);
        var locked = new SceneObject("Locked", tileSo.Transform);
        var stone = new Material("Locked", new Vector4(0.55f, 0.5f, 0.7f, 1f));
        var stone2 = new Material("Locked b", new Vector4(0.48f, 0.44f, 0.62f, 1f));
        for (var x = -2; x <= 2; x++)
        for (var z = -1; z <= 2; z++)
            Box(locked.Transform, "LockedCube", new Vector3(x, 0.5f, z), Vector3.One, ((x + z) & 1) == 0 ? stone : stone2);
        var padlock = new Material("Padlock", Gold);
        Box(locked.Transform, "Padlock", new Vector3(0, 1.6f, -1.4f), new Vector3(0.9f, 0.8f, 0.3f), padlock, false);
        var shackle = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, locked.Transform, new Material("Shackle", new Vector4(0.8f, 0.82f, 0.9f, 1f)), "Shackle");
        shackle.Transform.LocalPosition = new Vector3(0, 2.15f, -1.4f);
        shackle.Transform.LocalScale = new Vector3(0.6f, 0.1f, 0.6f);
        shackle.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var open = new SceneObject("Open", tileSo.Transform);
        var openFloor = new Material("Open floor", new Vector4(0.95f, 0.85f, 0.45f, 1f));
        // The slabs' tops lie at 0.045, slightly above the ground's 0, so the two surfaces do not
        // coincide. The whole floor starts inactive and is shown by the purchase.
        for (var x = -2; x <= 2; x++)
        for (var z = -1; z <= 2; z++)
            Box(open.Transform, "Floor", new Vector3(x, 0.02f, z), new Vector3(1, 0.05f, 1), openFloor);
        Sparkle(open.Transform, Gold, 30).Transform.LocalPosition = new Vector3(0, 0.3f, 0.5f);
        open.SetActive(false);
        var tile = tileSo.AddComponent<DemoMazeTile>();
        tile.lockedLook = locked;
        tile.openLook = open;

        var so = new SceneObject("BuyArea", root);
        so.Transform.LocalPosition = position;
        var pad = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, so.Transform, new Material("Pad", Gold), "Pad");
        pad.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        pad.Transform.LocalScale = new Vector3(2.2f, 0.04f, 2.2f);
        var ring = new SceneObject("Ring", so.Transform).AddComponent<LineRenderer>();
        const int points = 40;
        ring.PositionCount = points;
        // Sets a point every 9 degrees, from 0 to 351; Loop closes the gap, so the first point is
        // not repeated. The points include the pad's position instead of being offsets around it,
        // so a pad placed elsewhere later needs them set again.
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.PI * 2 / points;
            ring.SetPosition(i, position + new Vector3(MathF.Cos(a) * 1.25f, 0.12f, MathF.Sin(a) * 1.25f));
        }
        ring.Loop = true;
        ring.Width = 0.1f;
        ring.Color = new Vector4(1, 1, 1, 0.9f);
        var destination = new SceneObject("CoinDestination", so.Transform);
        destination.Transform.LocalPosition = new Vector3(0, 0.8f, 2.4f); // the coins go into the locked tile

        var converter = so.AddComponent<CurrencyConverter>();
        converter.fromCurrencyObj = coinTemplate;
        converter.conversionSecondsDelay = 0.03f;
        var area = so.AddComponent<BuyAreaManager>();
        area.MazePrice = TilePrice;
        area.MazeManager = tile;
        area.coinDestination = destination.Transform;
        var volume = so.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0, 0.5f, 0);
        volume.Size = new Vector3(2.2f, 1.5f, 2.2f);
        return (area, tile);
    }

    private static ChestManager Chest(Transform root, Vector3 position, CollectableGemStatsSO stats)
    {
        var so = new SceneObject("Chest", root);
        so.Transform.LocalPosition = position;
        var wood = new Material("Chest", new Vector4(0.7f, 0.42f, 0.2f, 1f));
        var band = new Material("Chest band", Gold);
        Box(so.Transform, "Base", new Vector3(0, 0.35f, 0), new Vector3(1.2f, 0.7f, 0.8f), wood, false);
        Box(so.Transform, "Band", new Vector3(0, 0.35f, -0.41f), new Vector3(0.2f, 0.5f, 0.04f), band, false);
        var lid = new SceneObject("Lid", so.Transform);
        // The lid's origin is its hinge at the chest's back edge, and the lid's box is shifted
        // forward by 0.4. ChestLid turns this object about X, so the box swings up from the back
        // rather than about its own middle.
        lid.Transform.LocalPosition = new Vector3(0, 0.7f, 0.4f);
        Box(lid.Transform, "LidLook", new Vector3(0, 0.12f, -0.4f), new Vector3(1.22f, 0.24f, 0.82f), wood, false);
        // Added before ChestLid, which looks up the Animator on this same object in Awake and does
        // nothing in Update when it found none. ChestVisual has to be here too, as ChestLid calls
        // its gem burst when the lid is fully open.
        lid.AddComponent<Animator>();
        var visual = lid.AddComponent<ChestVisual>();
        visual.animationDelay = 0.25f;
        visual.animationDuration = 0.5f;
        visual.YVelocity = 6;
        visual.maxXVelocity = 2.5f;
        visual.maxZVelocity = 2.5f;
        visual.rotationIntensity = 1;
        var gemMaterial = new Material("Chest gem", GemBlue);
        // Spreads eight gems from x = -0.35 to 0.35 in steps of 0.1, just below the rim. They are
        // children of the lid, so they move with it as it swings.
        for (var i = 0; i < 8; i++)
        {
            var piece = new SceneObject("ChestGem", lid.Transform);
            piece.Transform.LocalPosition = new Vector3(-0.35f + i * 0.1f, -0.15f, -0.35f);
            var pieceLook = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, piece.Transform, gemMaterial, "Look");
            pieceLook.Transform.LocalScale = new Vector3(0.2f);
            pieceLook.Transform.LocalEulerAngles = new Vector3(45, 0, 45);
            visual.normalGems.Add(piece);
        }
        lid.AddComponent<ChestLid>();
        var chest = so.AddComponent<ChestManager>();
        chest.gemsStats = stats;
        // Has to equal ChestLid.trigger, whose default is also "Open"; with a different name the
        // lid keeps waiting and the burst never starts.
        chest.animatorTrigger = "Open";
        var box = so.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(1.2f, 1f, 0.8f);
        return chest;
    }

    private static Canvas Hud(Scene scene, InventorySO inventory, BuyAreaManager area)
    {
        var canvas = UiObjects.Canvas(scene, "HUD");
        SpriteRegistry.Of(scene.Runtime).Register("COIN", SpriteFactory.Coin());
        var panel = SpriteFactory.RoundedRect(28, new Vector4(1, 1, 1, 1), "HudPanel");
        // The return value is kept because the coin burst below flies toward this display's icon.
        // The two panels are 300 apart and 250 wide, which leaves a gap of 50 between them.
        var coins = CurrencyHud(canvas.Transform, "CoinsHUD", inventory.Coins!, new Vector2(-150, -54), panel);
        CurrencyHud(canvas.Transform, "GemsHUD", inventory.Gems!, new Vector2(150, -54), panel);

        var price = UiObjects.Label(canvas.Transform, "PriceLabel", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60), 44);
        price.Color = new Vector4(1f, 0.95f, 0.6f, 1f);
        var anchor = price.SceneObject.AddComponent<WorldAnchor>();
        anchor.Target = area.Transform;
        anchor.WorldOffset = new Vector3(0, 1.8f, 0);
        area.priceText = price;
        // Gives the tile the pad's visible parts to hide when it is bought. The lookups depend on
        // the child names "Pad" and "Ring" set in BuyPad; renaming one there breaks the line here,
        // as the results are used without a null check.
        if (area.MazeManager is DemoMazeTile tile) tile.hideOnPurchase.AddRange([price.SceneObject, area.Transform.Find("Pad")!.SceneObject, area.Transform.Find("Ring")!.SceneObject]);

        var effects = UiObjects.Stretched(canvas.Transform, "ScreenEffects");
        var explosionSo = UiObjects.Stretched(effects.Transform, "CoinBurst").SceneObject;
        // Stays inactive while the component receives its template, holder and target, and is
        // switched on afterwards, so it never runs half set up. The text punch below and
        // CurrencyHud follow the same order; set new fields before the final SetActive(true).
        explosionSo.SetActive(false);
        var explosion = explosionSo.AddComponent<CurrencyUI2DExplosion>();
        explosion.dontDestroyOnLoad = false;
        var sprite = SceneObject.CreateTemplate("CoinSprite");
        sprite.AddComponent<RectTransform>().SizeDelta = new Vector2(48, 48);
        sprite.AddComponent<Image>().Sprite = SpriteFactory.Coin();
        explosion.spritesTemplate = sprite;
        explosion.spritesHolder = explosionSo.Transform;
        explosion.spritesMovementTarget = coins.image!.Transform;
        explosionSo.SetActive(true);

        var punchSo = UiObjects.Stretched(effects.Transform, "TextPunch").SceneObject;
        punchSo.SetActive(false);
        var punch = punchSo.AddComponent<CurrencyUITextPunch>();
        punch.dontDestroyOnLoad = false;
        punch.holder = UiObjects.Element(punchSo.Transform, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 70));
        punch.valueText = UiObjects.Label(punch.holder.Transform, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 70), 46);
        punch.animator = punchSo.AddComponent<Animator>();
        punch.valueText.Color = new Vector4(1f, 0.9f, 0.35f, 1f);
        punchSo.AddComponent<PunchAnimation>().punch = punch;
        punchSo.SetActive(true);
        return canvas;
    }

    /// <summary>
    /// Builds one panel at the top centre of the canvas with an icon on the left and an amount on
    /// the right. The caller picks the currency and the horizontal offset.
    /// </summary>
    private static CurrencyHUD CurrencyHud(Transform canvas, string name, Currency currency, Vector2 offset, Sprite panel)
    {
        var root = UiObjects.Image(canvas, name, new Vector2(0.5f, 1f), offset, new Vector2(250, 76), panel, new Vector4(0.16f, 0.12f, 0.3f, 0.72f));
        root.SceneObject.SetActive(false);
        var hud = root.SceneObject.AddComponent<CurrencyHUD>();
        hud.currency = currency;
        hud.image = UiObjects.Image(root.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(60, 60));
        hud.image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var label = UiObjects.Label(root.Transform, "Amount", "0", new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(160, 64), 44);
        // Anchored to the panel's right edge and aligned right, so a longer amount grows toward
        // the icon and not out of the panel.
        label.Alignment = TextAnchor.MiddleRight;
        hud.currencyText = label;
        hud.coinPopupAnimator = root.SceneObject.AddComponent<Animator>();
        root.SceneObject.AddComponent<PopAnimation>();
        root.SceneObject.SetActive(true);
        return hud;
    }
}
