using System.Numerics;
using PetBastion.Engine;
using PetBastion.Kitbase;

namespace PetBastion.Game;

/// <summary>The gameplay screen's canvas: wallets at the top, the buy controls in the bottom panel, the popup stack over both.</summary>
public static class GameplayCanvas
{
    public static Canvas Build()
    {
        var go = new GameObject("Canvas", true);
        var canvas = go.AddComponent<Canvas>();
        var root = go.transform;

        var top = Ui.Element(root, "Top", Ui.TopLeft, Vector2.Zero, new Vector2(1080f, 190f), Ui.TopLeft);
        Wallet(top, "Coins", UiSprites.Coin, new Vector2(40f, -48f), "0");
        Wallet(top, "Gems", UiSprites.Gem, new Vector2(720f, -48f), "0");

        var bottom = Ui.Element(root, "Bottom", Ui.BottomLeft, Vector2.Zero, new Vector2(1080f, 300f), Ui.BottomLeft);
        var panel = Ui.Stretched(bottom, "Panel", -20f, -40f, -20f, 0f);
        Ui.AddImage(panel, UiSprites.Panel, Palette.UiPanel, raycast: true);

        var buy = Ui.Element(bottom, "BuyButton", Ui.Centre, new Vector2(0f, 10f), new Vector2(420f, 200f));
        Ui.AddImage(buy, UiSprites.ButtonGreen, Palette.UiGreen, raycast: true);
        var label = Ui.Element(buy, "Label", Ui.Centre, new Vector2(0f, 0f), new Vector2(360f, 120f));
        Ui.AddText(label, "BUY", 76, Palette.UiText);

        // Last child: popups draw over the whole HUD.
        var popups = Ui.Stretched(root, "Popups");
        popups.gameObject.AddComponent<StackUI>();
        return canvas;
    }

    private static void Wallet(RectTransform parent, string name, Sprite icon, Vector2 at, string amount)
    {
        var pill = Ui.Element(parent, name, Ui.TopLeft, at, new Vector2(320f, 92f), Ui.TopLeft);
        Ui.AddImage(pill, UiSprites.Pill, Palette.UiPill);
        var iconRect = Ui.Element(pill, "Icon", Ui.Left, new Vector2(-10f, 0f), new Vector2(110f, 110f), Ui.Left);
        Ui.AddImage(iconRect, icon, Color.white);
        var text = Ui.Element(pill, "Amount", Ui.Left, new Vector2(105f, 0f), new Vector2(200f, 80f), Ui.Left);
        Ui.AddText(text, amount, 58, Palette.UiText, TextAnchor.MiddleLeft);
    }
}
