using System.Numerics;
using Delvrun.CoinUI;
using Engine;

namespace Delvrun.Content;

/// <summary>Developer keys of the economy sandbox: G adds 10 gems, C adds 50 coins, E bursts coins, P punches a label.</summary>
public sealed class SandboxKeys : Behaviour
{
    public InventorySO? inventory;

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
