/*
 * Checks where layout groups put their children and when they do it. The first test runs a table
 * of named cases: each builder fills a 400 × 300 group, one frame lays it out, and the placements
 * are compared with numbers worked out by hand. The second keeps changing one column and checks
 * that it is laid out again by the next frame or by an explicit Canvas.UpdateLayouts call. The
 * last lets a ContentSizeFitter set a column's height from its content.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class CanvasLayoutTests : CanvasTest
{
    // Every case lays out children of a 400 × 300 group; expected placements are
    // (left, top, width, height) from the parent's top-left corner, by path under the group.
    public static IEnumerable<object[]> Cases()
    {
        // Only the name goes to xUnit, which labels the case with it; the test looks up the
        // builder and the expected placements by that name.
        foreach (var name in Layouts.Keys)
            yield return new object[] { name };
    }

    private static readonly Dictionary<string, (System.Action<RectTransform> build, (string path, float l, float t, float w, float h)[] expected)> Layouts = new()
    {
        ["column: controlled width, preferred heights, padding, skips inactive and ignored"] = (g =>
        {
            // Padding is left, right, top, bottom, so the width is 400 - 10 - 20 = 370. The second
            // child starts at 30 + 50 + 5 = 85: the hidden one adds neither height nor spacing.
            // The ignored box stays where it was put, at 300 - 10 = 290 from the top.
            var v = g.gameObject.AddComponent<VerticalLayoutGroup>();
            v.padding = new RectOffset(10, 20, 30, 40);
            v.spacing = 5;
            v.childForceExpandHeight = false;
            Child(g, "c0", prefH: 50);
            Child(g, "hidden", prefH: 500).gameObject.SetActive(false);
            Child(g, "c1", prefH: 70);
            var ignored = Box("ignored", g, 0, 0, 10, 10, image: false);
            ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        }, new[] { ("c0", 10f, 30f, 370f, 50f), ("c1", 10f, 85f, 370f, 70f), ("ignored", 0f, 290f, 10f, 10f) }),

        ["column: free sizes in the middle"] = (g =>
        {
            // The content is 40 + 10 + 60 = 110 high, so it starts at (300 - 110) / 2 = 95 and the
            // second child at 95 + 40 + 10 = 145. Each child is centred by its own width: (400 -
            // 100) / 2 = 150.
            var v = g.gameObject.AddComponent<VerticalLayoutGroup>();
            v.childControlWidth = v.childControlHeight = false;
            v.childForceExpandWidth = v.childForceExpandHeight = false;
            v.spacing = 10;
            v.childAlignment = TextAnchor.MiddleCenter;
            Box("c0", g, 0, 0, 100, 40, image: false);
            Box("c1", g, 0, 0, 200, 60, image: false);
        }, new[] { ("c0", 150f, 95f, 100f, 40f), ("c1", 100f, 145f, 200f, 60f) }),

        ["column: expanding children share the height"] = (g =>
        {
            // Expansion is left at its default, on. Two gaps leave 300 - 20 = 280, so each child
            // gets 93.333, and the next starts 103.333 further down.
            var v = g.gameObject.AddComponent<VerticalLayoutGroup>();
            v.spacing = 10;
            Box("c0", g, 0, 0, 5, 5, image: false);
            Box("c1", g, 0, 0, 5, 5, image: false);
            Box("c2", g, 0, 0, 5, 5, image: false);
        }, new[] { ("c0", 0f, 0f, 400f, 93.333f), ("c1", 0f, 103.333f, 400f, 93.333f), ("c2", 0f, 206.667f, 400f, 93.333f) }),

        ["row: spare width by flexible share"] = (g =>
        {
            // The preferred widths take 100 of 400. The spare 300 is split 1 to 3, giving 50 + 75
            // = 125 and 50 + 225 = 275. The height still expands to the full 300.
            var h = g.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.childForceExpandWidth = false;
            Child(g, "c0", prefW: 50, flexW: 1);
            Child(g, "c1", prefW: 50, flexW: 3);
        }, new[] { ("c0", 0f, 0f, 125f, 300f), ("c1", 125f, 0f, 275f, 300f) }),

        ["row: free sizes at the lower right"] = (g =>
        {
            // The row is 100 + 10 + 120 = 230 wide, so it starts at 400 - 230 = 170. Each child
            // rests on the bottom edge by its own height: 300 - 50 = 250 and 300 - 80 = 220.
            var h = g.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.childControlWidth = h.childControlHeight = false;
            h.childForceExpandWidth = h.childForceExpandHeight = false;
            h.spacing = 10;
            h.childAlignment = TextAnchor.LowerRight;
            Box("c0", g, 0, 0, 100, 50, image: false);
            Box("c1", g, 0, 0, 120, 80, image: false);
        }, new[] { ("c0", 170f, 250f, 100f, 50f), ("c1", 280f, 220f, 120f, 80f) }),

        ["row: expanding slots around children that keep their size"] = (g =>
        {
            // Width expansion stays on although the sizes are not controlled, so each child gets a
            // slot of 400 / 2 = 200 and is centred in it: 50 and 200 + 50 = 250.
            var h = g.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.childControlWidth = h.childControlHeight = false;
            h.childAlignment = TextAnchor.UpperCenter;
            Box("c0", g, 0, 0, 100, 50, image: false);
            Box("c1", g, 0, 0, 100, 50, image: false);
        }, new[] { ("c0", 50f, 0f, 100f, 50f), ("c1", 250f, 0f, 100f, 50f) }),

        ["column holding a row: the row's preferred size comes from its children"] = (g =>
        {
            // The row prefers the sum of its children's widths, 60 + 40 = 100, and the larger
            // height, 80. The last child names no preferred width and nothing expands, so it ends
            // up 0 wide.
            var v = g.gameObject.AddComponent<VerticalLayoutGroup>();
            v.childForceExpandWidth = v.childForceExpandHeight = false;
            var row = Box("row", g, 0, 0, 1, 1, image: false);
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.childForceExpandWidth = h.childForceExpandHeight = false;
            Child(row, "a", prefW: 60, prefH: 80);
            Child(row, "b", prefW: 40, prefH: 30);
            Child(g, "below", prefH: 20);
        }, new[] { ("row", 0f, 0f, 100f, 80f), ("row/a", 0f, 0f, 60f, 80f), ("row/b", 60f, 0f, 40f, 30f), ("below", 0f, 80f, 0f, 20f) }),
    };

    /// <summary>
    /// Starts at 7 × 7, a size no case expects, so a dimension the group fails to set shows up. A
    /// value left at -1 counts as not given.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1)
    {
        var rt = Box(name, parent, 0, 0, 7, 7, image: false);
        var e = rt.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = prefW;
        e.preferredHeight = prefH;
        e.flexibleWidth = flexW;
        return rt;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void GroupsPlaceTheirChildren(string name)
    {
        var canvas = NewCanvas();
        // The group sits away from the canvas corner, so placements that left out the parent's
        // position would not match.
        var group = Box("group", canvas.transform, 100, 100, 400, 300, image: false);
        var (build, expected) = Layouts[name];
        build(group);
        Frames(1);
        foreach (var (path, l, t, w, h) in expected)
        {
            // The path can reach into a nested group, as in "row/b"; its placement is then
            // measured from the row, not from the outer group.
            var child = (RectTransform)group.Find(path)!;
            var p = Placement(child);
            AssertNear(l, p.left, 0.01f, path + " left");
            AssertNear(t, p.top, 0.01f, path + " top");
            AssertNear(w, p.w, 0.01f, path + " width");
            AssertNear(h, p.h, 0.01f, path + " height");
        }
    }

    [Fact]
    public void ChangesReLayOutBeforeTheNextHitTestOrDraw()
    {
        var canvas = NewCanvas();
        var group = Box("group", canvas.transform, 0, 0, 400, 300, image: false);
        var v = group.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        var a = Child(group, "a", prefH: 50);
        var b = Child(group, "b", prefH: 50);
        Frames(1);
        AssertNear(50, Placement(b).top);

        // A child added in front pushes the others down; the host's call before drawing applies it.
        var first = Child(group, "first", prefH: 30);
        first.SetAsFirstSibling();
        // No frame runs since the child was added, so this call alone has to apply both the new
        // child and its new order.
        Canvas.UpdateLayouts();
        AssertNear(0, Placement(first).top);
        AssertNear(30, Placement(a).top);
        AssertNear(80, Placement(b).top);

        // Hiding one closes the gap; a changed preferred size and spacing apply on the next frame.
        a.gameObject.SetActive(false);
        Frames(1);
        AssertNear(30, Placement(b).top);
        a.gameObject.SetActive(true);
        Frames(1);
        AssertNear(80, Placement(b).top);
        a.gameObject.SetActive(false);
        Frames(1);
        first.GetComponent<LayoutElement>()!.preferredHeight = 10;
        // With one sibling hidden, only the resized child and one gap lie above the last: 10 + 5 =
        // 15.
        v.spacing = 5;
        Frames(1);
        AssertNear(15, Placement(b).top);

        // A plain image sizes by its sprite; it leaves and comes back with its activation.
        var plain = Box("plain", group, 0, 0, 1, 1, image: false);
        plain.gameObject.AddComponent<Image>().sprite = Sprite.Rect("dot", new Vector2(40, 40));
        plain.SetAsFirstSibling();
        Frames(1);
        // The 40 high sprite and its gap come on top of the 15 from before: 40 + 5 + 10 + 5 = 60.
        AssertNear(60, Placement(b).top);
        plain.gameObject.SetActive(false);
        Frames(1);
        AssertNear(15, Placement(b).top);
        plain.gameObject.SetActive(true);
        Frames(1);
        AssertNear(60, Placement(b).top);
        plain.gameObject.SetActive(false);

        // Resizing the group resizes the children it controls.
        group.sizeDelta = new Vector2(250, 300);
        Frames(1);
        AssertNear(250, Placement(b).w);

        // Moving a child to another parent closes the gap it leaves.
        first.SetParent(canvas.transform, false);
        Frames(1);
        // The other two siblings are hidden by now, so the last child is alone in the column and
        // moves to its top.
        AssertNear(0, Placement(b).top);
    }

    [Fact]
    public void ContentSizeFitterSizesToItsGroup()
    {
        var canvas = NewCanvas();
        var content = Box("content", canvas.transform, 0, 0, 300, 10, image: false);
        // With the pivot on the top edge, the content grows downwards as its height changes.
        content.pivot = new Vector2(0, 1);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(0, 0, 20, 20);
        v.spacing = 10;
        v.childForceExpandHeight = false;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 5; i++)
            Child(content, "e" + i, prefH: 100);
        Frames(1);
        // Five children, four gaps and the padding of 20 + 20 make 580, up from the initial 10.
        // Only the vertical fit is set, so the width must stay 300.
        AssertNear(5 * 100 + 4 * 10 + 40, content.rect.height);
        AssertNear(300, content.rect.width);

        content.GetChild(4).gameObject.SetActive(false);
        Frames(1);
        // Hiding a child takes away its 100 and one gap of 10, leaving 470.
        AssertNear(4 * 100 + 3 * 10 + 40, content.rect.height);
    }
}
