namespace PetBastion.Game.Shop;

/// <summary>The pet shop: a popup holding the list of every pet level with its price.</summary>
public class ShopPet : MonoFrame
{
    /// <summary>Opens the shop over the game (what the shop button does).</summary>
    public static void Open()
    {
        var stack = StackUI.Instance;
        if (stack is null)
        {
            Log.Warning("ShopPet: no popup stack to open the shop in");
            return;
        }
        stack.Show<ShopPet>(null, false, true);
    }
}
