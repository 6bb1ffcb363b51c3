namespace Toyworks.Game.Items;

/// <summary>A pile of bills lying in a factory, whose value is banked when the player leaves it.</summary>
public interface IMoneyPile
{
    int GetValue();
}
