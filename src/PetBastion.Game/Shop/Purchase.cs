using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Rules;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Shop;

/// <summary>What the three buy controls share: the price rule, the pet of a level and the full-board notice.</summary>
public static class Purchase
{
    public const string NoSpaceTitle = "No more space!";
    public const string Ok = "OK";

    /// <summary>
    /// The price of a pet of <paramref name="level"/>: its base price, raised by every pet of that level
    /// bought so far (the counter is shared by every buy control).
    /// </summary>
    public static SecuredDouble Cost(GameData? data, int level)
    {
        var costBase = Logic.GetCostTower(level);
        if (data is null)
            return costBase;
        var bills = data.bills;
        for (int i = 0; i < bills.Count; i++)
        {
            if (bills[i].id == level)
                return data.GetCost(costBase, bills[i].rate);
        }
        return costBase;
    }

    /// <summary>The pet level whose position in the first theme is <paramref name="level"/>; null when there is none.</summary>
    public static SquareExpression? PetAt(int level)
    {
        var theme = FirstTheme();
        if (theme is null || level < 0 || level >= theme.sprites.Count)
            return null;
        return theme.sprites[level];
    }

    /// <summary>The first theme of the catalogue, or null (logged) when there is no catalogue.</summary>
    public static Theme? FirstTheme()
    {
        try
        {
            var resource = ThemeResource.Instance;
            return resource.ThemeCount == 0 ? null : resource[0];
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("Shop: " + e.Message);
            return null;
        }
    }

    /// <summary>The one-button notice of a full board, over whatever is open.</summary>
    public static void ShowNoSpace()
    {
        var stack = StackUI.Instance;
        if (stack is null)
        {
            Log.Warning("Shop: no popup stack to say \"" + NoSpaceTitle + "\" with");
            return;
        }
        stack.Show<YesNoPopup>(out var popup, null, false, false);
        popup?.SetContent(Ok, null, NoSpaceTitle, null, null);
    }

    /// <summary>Shows <paramref name="value"/> in <paramref name="label"/>; a price sits in a row laid out around it, so the row is laid out again.</summary>
    public static void SetText(Text label, string value)
    {
        if (string.Equals(label.text, value, StringComparison.Ordinal))
            return;
        label.text = value;
        if (label.transform.parent is RectTransform row)
            LayoutRebuilder.MarkLayoutForRebuild(row);
    }

    /// <summary>
    /// Paints a buy button for whether its price can be paid: the face's picture (its <see cref="ButtonLook"/>
    /// follows) and the coin's picture and tint.
    /// </summary>
    public static void ShowAffordable(bool affordable, Image? face, Sprite? faceActive, Sprite? faceDisabled,
        Image? coin, Sprite? coinActive, Sprite? coinDisabled, Color coinDisabledColor)
    {
        if (face is not null)
        {
            face.sprite = affordable ? faceActive : faceDisabled;
            face.gameObject.GetComponentInParent<ButtonLook>()?.Set(affordable);
        }
        if (coin is not null)
        {
            coin.sprite = affordable ? coinActive : coinDisabled;
            coin.color = affordable ? Color.white : coinDisabledColor;
        }
    }

    /// <summary>The running level run's record, or null before a level runs.</summary>
    public static GameData? RunningData => Game.Instance?.SubGame?.GameData;
}
