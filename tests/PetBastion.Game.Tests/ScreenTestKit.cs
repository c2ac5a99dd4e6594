using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Content;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;

namespace PetBastion.Game.Tests;

/// <summary>
/// A portrait canvas (1080 × 1920 units on a 540 × 960 screen) with the popup stack over it, and taps on
/// interface elements through the engine's pointer, as a player would make them.
/// </summary>
internal static class ScreenTestKit
{
    private static readonly Vector3[] Corners = new Vector3[4];

    public static (Canvas canvas, StackUI stack) BuildCanvas()
    {
        Screen.SetSize(540, 960);
        var go = new GameObject("Canvas", true);
        var canvas = go.AddComponent<Canvas>();
        var popups = Ui.Stretched(go.transform, "Popups");
        var stack = popups.gameObject.AddComponent<StackUI>();
        return (canvas, stack);
    }

    /// <summary>A click in the middle of <paramref name="element"/>, then one frame.</summary>
    public static void Tap(Transform element)
    {
        Canvas.GetScreenCorners((RectTransform)element, Corners);
        var centre = (Corners[0] + Corners[2]) * 0.5f;
        Input.Click(new Vector2(centre.X, centre.Y));
        World.Tick(GameTest.Step);
    }

    public static void Seconds(float seconds)
    {
        int frames = (int)System.MathF.Ceiling(seconds / GameTest.Step);
        for (int i = 0; i < frames; i++)
            World.Tick(GameTest.Step);
    }

    /// <summary>A catalogue of one theme whose pet levels have a model (with an animator) and an icon each.</summary>
    public static Theme RegisterPets(int count = 6)
    {
        var theme = new Theme { id = "pets" };
        for (int i = 0; i < count; i++)
        {
            int level = i;
            var prefab = new Template("Pet" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), root => root.AddComponent<Animator>());
            theme.sprites.Add(new SquareExpression
            {
                name = "pet" + level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                prefab = prefab,
                icon = Sprite.Icon("icon" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), prefab, new Vector2(256f, 256f)),
            });
        }
        Resources.Register(ThemeResource.ResourceName, new ThemeResource(new List<Theme> { theme }));
        return theme;
    }
}
