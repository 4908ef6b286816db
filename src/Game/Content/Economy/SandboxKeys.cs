using System.Numerics;
using Delvrun.CoinUI;
using Engine;

namespace Delvrun.Content;

/// <summary>
/// Developer keys of the economy sandbox: G adds 10 gems, C adds 50 coins, E bursts coins, P punches a label. A bought
/// tile celebrates with a coin burst and a punch over its pad.
/// </summary>
public sealed class SandboxKeys : Behaviour
{
    public InventorySO? inventory;
    public Transform? pad;
    public int price;

    protected override void OnEnable() => BuyAreaManager.OnPurchaseAnyMaze += Celebrate;

    protected override void OnDisable() => BuyAreaManager.OnPurchaseAnyMaze -= Celebrate;

    private void Celebrate()
    {
        if (pad == null) return;
        CurrencyUI2DExplosion.PlayAnimationWorld(price, pad.Position);
        CurrencyUITextPunch.PlayAnimationWorld(price, pad.Position + new Vector3(0, 2.5f, 0));
    }

    protected override void Update()
    {
        if (inventory == null) return;
        var input = Input;
        if (input.GetKeyDown(Key.G)) inventory.Gems?.Gain(10);
        if (input.GetKeyDown(Key.C)) inventory.Coins?.Gain(50);
        var centre = new Vector2(Runtime.Screen.Width / 2f, Runtime.Screen.Height / 2f);
        if (input.GetKeyDown(Key.E)) CurrencyUI2DExplosion.PlayAnimationUI(120, centre);
        if (input.GetKeyDown(Key.P)) CurrencyUITextPunch.PlayAnimationUI(5, centre);
    }
}
