/*
 * Checks how TabManager opens, switches and remembers tabs, using panels that record their calls
 * and buttons tapped at screen positions. SetUpTabs builds the canvas, three panels and their
 * buttons under an inactive root, and activating the root makes the manager open its first tab.
 * Tests then tap or call OpenTab, and compare the active panels with the order of recorded calls.
 * The call list is static and shared by the panels, so it is emptied before each test and again
 * wherever the opening calls would get in the way.
 */
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

public sealed class TabTests : KitbaseTest
{
    public sealed class Panel : TabMonoView
    {
        public static readonly List<string> Calls = new();

        /// <summary>
        /// These overrides only record and do not call the base, so the active state that
        /// OpenPanels reads is not their doing.
        /// </summary>
        public override void Show() => Calls.Add("show:" + name);

        public override void Dismiss() => Calls.Add("dismiss:" + name);

        public override void OnHide() => Calls.Add("hide:" + name);
    }

    private static readonly Color Active = new(1f, 0.8f, 0f, 1f);
    private static readonly Color Disabled = new(0.4f, 0.4f, 0.4f, 1f);

    private TabManager manager = null!;
    private readonly Dictionary<string, Panel> panels = new();
    private ShopTab shop = null!;

    public TabTests() => Panel.Calls.Clear();

    /// <summary>Tabs "shop", "pets", "store" (the first a coloured shop tab), each with a tap button in a row at the top.</summary>
    private void SetUpTabs()
    {
        Screen.SetSize(540, 960);
        var canvas = new GameObject("canvas", true);
        canvas.AddComponent<Canvas>();
        var root = new GameObject("tabs", true);
        root.transform.SetParent(canvas.transform, false);
        root.rectTransform!.Stretch();
        // Inactive until the tabs are in the list, because becoming active is what hides the
        // panels and opens the first tab.
        root.SetActive(false);
        manager = root.AddComponent<TabManager>();

        string[] ids = { "shop", "pets", "store" };
        for (int i = 0; i < ids.Length; i++)
        {
            var panel = new GameObject(ids[i], true);
            panel.transform.SetParent(root.transform, false);
            panels[ids[i]] = panel.AddComponent<Panel>();

            var button = new GameObject(ids[i] + "-button", true);
            button.transform.SetParent(root.transform, false);
            var corner = new Vector2(0f, 1f);
            // Anchored to the top left corner, 300 wide and 150 high, so the buttons start at x 0,
            // 300 and 600. TapButton relies on these numbers.
            button.rectTransform!.Set(corner, corner, corner, new Vector2(300f * i, 0f), new Vector2(300f, 150f));
            var face = button.AddComponent<Image>();
            Tab tab;
            // Only the first tab is a ShopTab, which colours its button when opened or dismissed;
            // the other two are plain tabs.
            if (i == 0)
            {
                shop = button.AddComponent<ShopTab>();
                shop.tabButton = face;
                shop.activeColor = Active;
                shop.disableColor = Disabled;
                tab = shop;
            }
            else
            {
                tab = button.AddComponent<Tab>();
            }
            tab.id = ids[i];
            tab.tabView = panels[ids[i]];
            var ripple = button.AddComponent<RippleButton>();
            ripple.playSoundClick = false;
            ripple.AddListener(tab.OnClick);
            manager.tabs.Add(tab);
        }
        root.SetActive(true);
    }

    /// <summary>
    /// Joins the ids of all active panels, so comparing with a single id also proves that the
    /// others are closed: two open panels would give "shop,pets".
    /// </summary>
    private string OpenPanels()
    {
        var open = new List<string>();
        foreach (var pair in panels)
        {
            if (pair.Value.gameObject.activeSelf)
                open.Add(pair.Key);
        }
        return string.Join(",", open);
    }

    // Canvas units to screen pixels on the half-size screen; the buttons' row is at the canvas top.
    private static void TapButton(int i)
    {
        // Aims at the middle of a button, halved for the screen: button 1 is at (450, 1845) on the
        // canvas and (225, 922.5) in pixels. The frame that follows lets the click be handled.
        Input.Click(new Vector2(300f * i + 150f, 1920f - 75f) * 0.5f);
        Frames(1);
    }

    [Fact]
    public void BecomingActiveHidesEveryPanelAndOpensTheFirstTab()
    {
        SetUpTabs();

        Assert.Equal("shop", OpenPanels());
        // Hiding only deactivates the panels; their own operations are not called.
        Assert.Equal(new[] { "show:shop" }, Panel.Calls);
        Assert.Equal(Active, shop.tabButton!.color);
    }

    [Fact]
    public void TappingATabDismissesTheOpenOneAndShowsItsOwn()
    {
        SetUpTabs();
        Frames(1);
        // Drops the "show:shop" from the opening, leaving only what the tap causes.
        Panel.Calls.Clear();

        TapButton(1);

        Assert.Equal("pets", OpenPanels());
        Assert.Equal(new[] { "dismiss:shop", "show:pets" }, Panel.Calls);
        Assert.Equal(Disabled, shop.tabButton!.color);

        TapButton(0);
        Assert.Equal("shop", OpenPanels());
        Assert.Equal(Active, shop.tabButton.color);
    }

    /// <summary>
    /// "Pets" is here because ids are matched with case: it does not open "pets".
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("Pets")]
    [InlineData("")]
    public void AnUnknownIdClosesTheOpenTabAndOpensNone(string id)
    {
        SetUpTabs();

        manager.OpenTab(id);
        Assert.Equal("", OpenPanels());

        // Nothing is current any more, so the next open dismisses nothing.
        Panel.Calls.Clear();
        manager.OpenTab("store");
        Assert.Equal(new[] { "show:store" }, Panel.Calls);
    }

    [Fact]
    public void ReopeningTheSetShowsTheTabThatWasOpenNotTheFirst()
    {
        SetUpTabs();
        manager.OpenTab("store");

        // The manager keeps its current tab while inactive, so activation opens "store" and falls
        // back to the first tab only when none was open.
        manager.gameObject.SetActive(false);
        manager.gameObject.SetActive(true);

        Assert.Equal("store", OpenPanels());
    }

    [Fact]
    public void ASetWithoutTabsDoesNothing()
    {
        var go = new GameObject("empty");
        // The object is already active, so the empty list is met on adding, on OpenTab and on
        // reactivation. The test passes if none of them throws.
        var empty = go.AddComponent<TabManager>();
        empty.OpenTab("shop");
        go.SetActive(false);
        go.SetActive(true);
        Assert.Empty(empty.tabs);
    }
}
