using Engine;

namespace Corvane.Bank;

/// <summary>The display of a buyable: its price, experience, level and hiding.</summary>
public abstract class UIBuyable : Behaviour
{
    public abstract void SetPrice(int value);

    public abstract void SetXP(int value);

    public abstract void Set(int level, int price, int cameraOrder);

    public abstract void Hide();
}
