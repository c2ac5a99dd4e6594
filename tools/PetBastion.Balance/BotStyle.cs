/*
 * Defines the fixed set of ways the bot can play, pairing a short name with the command-line flag
 * that selects it in the game. Code picks a style by name through Find or lists the choices with
 * NamesOfAll.
 */
using System;
using System.Collections.Generic;

namespace PetBastion.Balance;

/// <summary>One way the bot plays, and the game's flag that makes it play so.</summary>
internal sealed class BotStyle
{
    public static readonly BotStyle Default = new("default", "--autoplay", "buys with the main button, merges, upgrades");
    public static readonly BotStyle Shop = new("shop", "--autoplay-shop", "also buys in the pet shop");
    public static readonly BotStyle NoUpgrades = new("no-upgrades", "--autoplay-no-upgrades", "never spends gems");

    /// <summary>
    /// Must stay below the three styles: static fields are initialised in textual order, so placed
    /// above them it would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<BotStyle> All = new[] { Default, Shop, NoUpgrades };

    private BotStyle(string name, string hostFlag, string description)
    {
        Name = name;
        HostFlag = hostFlag;
        Description = description;
    }

    public string Name { get; }

    /// <summary>The game's command-line flag for this style.</summary>
    public string HostFlag { get; }

    public string Description { get; }

    /// <summary>
    /// Ignores case, so "SHOP" finds Shop; an unknown name gives null, which the caller must
    /// handle.
    /// </summary>
    public static BotStyle? Find(string name)
    {
        foreach (var s in All)
        {
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
                return s;
        }
        return null;
    }

    public static IEnumerable<string> NamesOfAll()
    {
        foreach (var s in All)
            yield return s.Name;
    }

    public override string ToString() => Name;
}
