using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Controller;
using PetBastion.Game.Data;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>
/// The road where zombies fight stays in view: from the moment a zombie is in reach of the turrets until it
/// stands at the gate, nothing of it (body, hit-point bar, damage and coin numbers) is drawn under an opaque
/// part of the gameplay HUD.
/// </summary>
public sealed class BattleViewTests : GameTest
{
    // The canvas parts that stay on screen through a battle; popups, the tooltip and the privacy notice come and go.
    private static readonly string[] HudRoots = { "Top", "Side", "WaveBar", "Bottom" };

    // Sizes of what floats over a zombie, in world units (half-widths; the numbers' widest text is "-999.99K").
    private const float NumberHalfWidth = 1.1f;
    private const float NumberHalfHeight = 0.3f;
    private const float BarHalfHeight = 0.1f;

    [Theory]
    [InlineData(false, GameData.DefaultBoardSize)]
    [InlineData(true, GameData.DefaultBoardSize)]
    [InlineData(true, GameData.DefaultBoardSize + 1)]
    [InlineData(false, GameData.DefaultBoardSize + 5)]
    [InlineData(true, GameData.DefaultBoardSize + 5)]
    public void NothingOfAZombieInReachIsDrawnUnderTheHud(bool banner, int cells)
    {
        Screen.SetSize(1080, 1920);
        var data = new GameData();
        while (data.board.Length < cells)
            data.ExtendBoard();
        Finger.Start(data);
        Application.internetReachability = banner ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var fit = Camera.main!.GetComponent<CameraController>()!;
        fit.SetPositionBanner(ZombieController.DesignDepth);
        // The view glides to a grown board's rows.
        Frames(120);

        var hud = OpaqueHudRects();
        Assert.NotEmpty(hud);
        var spawner = ZombieController.Instance!;
        float far = spawner.FiringLineZ;
        float near = Zombie.GateLineZ - 0.1f;
        var (normalHeight, bossHeight) = TallestZombies();
        var problems = new List<string>();
        for (float z = near; z <= far + 0.001f; z += 0.25f)
        {
            // Normal zombies stand anywhere across the road's eight columns (with their jitter); bosses in the middle.
            for (float x = -4.5f; x <= 4.5f + 0.001f; x += 0.25f)
                CheckZombie(new Vector3(x, 0f, z), normalHeight, boss: false, hud, problems);
            CheckZombie(new Vector3(0f, 0f, z), bossHeight, boss: true, hud, problems);
        }
        var seen = new HashSet<string>();
        var examples = new List<string>();
        foreach (var p in problems)
        {
            // One example for each part of the HUD that covers something.
            string under = p.Substring(p.IndexOf(" under ", System.StringComparison.Ordinal));
            if (seen.Add(under))
                examples.Add(p);
        }
        Assert.True(problems.Count == 0, problems.Count + " points under the HUD, e.g. " + string.Join("; ", examples));
    }

    private static void CheckZombie(Vector3 feet, float height, bool boss, List<(string name, Rect rect)> hud, List<string> problems)
    {
        float bodyHalf = boss ? 0.7f : 0.4f;
        float barHalf = boss ? 0.43f * 1.8f : 0.43f;
        float barY = height + Zombie.BarClearance;
        float numberY = Zombie.NumberHeight(height);
        float coinY = Zombie.CoinTextHeight;
        Check(feet + new Vector3(-bodyHalf, 0f, 0f), feet + new Vector3(bodyHalf, height, 0f), "body", feet, hud, problems);
        Check(feet + new Vector3(-barHalf, barY - BarHalfHeight * (boss ? 1.4f : 1f), 0f), feet + new Vector3(barHalf, barY + BarHalfHeight * (boss ? 1.4f : 1f), 0f),
            "bar", feet, hud, problems);
        // A number starts at a jittered point at the zombie (up to half a unit off) and rises to its height.
        Check(feet + new Vector3(-NumberHalfWidth - 0.5f, 0f, -0.5f), feet + new Vector3(NumberHalfWidth + 0.5f, numberY + NumberHalfHeight, 0.5f),
            "damage number", feet, hud, problems);
        Check(feet + new Vector3(-NumberHalfWidth, 0f, 0f), feet + new Vector3(NumberHalfWidth, coinY + NumberHalfHeight, 0f), "coin number", feet, hud, problems);
    }

    // The screen box of the world box between two corners, tested against every HUD rectangle.
    private static void Check(Vector3 a, Vector3 b, string what, Vector3 feet, List<(string name, Rect rect)> hud, List<string> problems)
    {
        var cam = Camera.main!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
            var p = cam.WorldToScreenPoint(corner);
            x0 = System.MathF.Min(x0, p.X);
            y0 = System.MathF.Min(y0, p.Y);
            x1 = System.MathF.Max(x1, p.X);
            y1 = System.MathF.Max(y1, p.Y);
        }
        foreach (var (name, r) in hud)
        {
            if (x1 > r.xMin && x0 < r.xMax && y1 > r.yMin && y0 < r.yMax)
            {
                problems.Add(string.Format(CultureInfo.InvariantCulture, "{0} of a zombie at ({1:0.##}, {2:0.##}) under {3}", what, feet.X, feet.Z, name));
                return;
            }
        }
    }

    /// <summary>The screen rectangles of the HUD's visible, mostly opaque pictures.</summary>
    private static List<(string name, Rect rect)> OpaqueHudRects()
    {
        var canvas = Component.FindObjectOfType<Canvas>()!.transform;
        var images = new List<Image>();
        var rects = new List<(string, Rect)>();
        foreach (var root in HudRoots)
        {
            var t = canvas.Find(root);
            Assert.True(t is not null, "the canvas has no " + root);
            images.Clear();
            t!.gameObject.GetComponentsInChildren(images);
            foreach (var image in images)
            {
                if (!image.enabled || !image.gameObject.activeInHierarchy || image.color.a < 0.5f)
                    continue;
                rects.Add((root + "/" + image.gameObject.name, RectTransformUtility.GetScreenRect(image.rectTransform)));
            }
        }
        return rects;
    }

    /// <summary>The standing heights of the tallest normal zombie and the tallest boss of the shipped catalogue.</summary>
    private static (float normal, float boss) TallestZombies()
    {
        var shipped = ContentLoader.Load(System.IO.Path.Combine(System.AppContext.BaseDirectory, "content")).Game;
        return (Tallest(shipped.normalZombies), Tallest(shipped.bossZombies));
    }

    private static float Tallest(List<Template> templates)
    {
        float tallest = 0f;
        foreach (var template in templates)
        {
            var go = template.Instantiate();
            var rig = go.GetComponent<ZombieRig>();
            if (rig is not null)
                tallest = System.MathF.Max(tallest, rig.height);
            EngineObject.Destroy(go);
        }
        Assert.True(tallest > 0f);
        return tallest;
    }
}
