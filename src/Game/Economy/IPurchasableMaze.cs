namespace Delvrun;

/// <summary>The maze tile a buy area buys: records the tile as bought and opens it.</summary>
public interface IPurchasableMaze
{
    void PurchaseMaze();
}
