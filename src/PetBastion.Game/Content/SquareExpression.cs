using PetBastion.Game.Rules;

namespace PetBastion.Game.Content;

/// <summary>One pet level of a theme: its model and its icon.</summary>
public sealed class SquareExpression
{
    /// <summary>The pet's model (also its turret).</summary>
    public Template? prefab;

    /// <summary>The pet's picture in the shop, the buy button and the turret upgrade.</summary>
    public Sprite? icon;

    /// <summary>A display name for the pet, from the content.</summary>
    public string name = "";

    /// <summary>This expression's position in the first theme's list (by identity), or -1.</summary>
    public int Index => ThemeResource.Instance[0].sprites.IndexOf(this);

    public SecuredDouble costBase => Logic.GetCostTower(Index);

    /// <summary>R(2^Index × 25) with the power and the product in single precision.</summary>
    public SecuredDouble bonusBase
    {
        get
        {
            float product = System.MathF.ScaleB(1f, Index) * 25f;
            return new SecuredDouble(product).Round();
        }
    }
}
