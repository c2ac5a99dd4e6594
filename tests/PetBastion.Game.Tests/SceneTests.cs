/*
 * Checks the gameplay scene as it stands right after the start, and two layout helpers that need
 * no scene. The scene tests call LevelKit.StartGameplay first, since the singletons, the camera
 * and the square views they read exist only after it. They then compare managers, interface order,
 * music, anchors and tiles with the expected layout, or cast rays through Pick as a press would.
 * The grid and outline tests work on plain objects and numbers, so their expected points can be
 * worked out by hand.
 */
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Controller;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Scenes;
using PetBastion.Game.Screens;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>What the gameplay scene brings for the level run, and its layout tools.</summary>
public sealed class SceneTests : GameTest
{
    /// <summary>
    /// Projects the world point to the screen and casts a ray back through that pixel, so whatever
    /// stands in front of the point can be hit instead of it. The mask lets only the Character
    /// layer count. Null means that nothing was hit or that the hit object has no SquareView above
    /// it.
    /// </summary>
    private static SquareView? Pick(Vector3 world)
    {
        var cam = Camera.main!;
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (!Physics.Raycast(ray, out var hit, 1000f, 1 << GameLayers.Character))
            return null;
        return hit.transform.gameObject.GetComponentInParent<SquareView>();
    }

    [Fact]
    public void TheSceneListsItsParticipantsAndStartsTheLevelWithMusic()
    {
        LevelKit.StartGameplay();
        var normal = SoundManager.Instance!.backgroundMusicNormal;
        Assert.NotNull(normal);

        var manager = GameManager.Instance!;
        // Collection checks number and order as well as type, so adding a manager or moving one in
        // the list fails here.
        Assert.Collection(manager.Managers, m => Assert.IsType<Game>(m), m => Assert.IsType<UIManager>(m), m => Assert.IsType<PlayerController>(m),
            m => Assert.IsType<PlayerManager>(m));
        Assert.NotNull(PlayerManager.Instance);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(MainThreadDispatcher.Exists);
        Assert.Equal("SubGame", LevelKit.Run.gameObject.name);

        var effect = EffectMerch.Instance;
        Assert.True(effect.time > 0f);
        Assert.Same(effect.transform, effect.a!.parent);
        Assert.Same(effect.transform, effect.b!.parent);

        var stack = StackUI.Instance!;
        var canvas = stack.transform.parent!;
        Assert.NotNull(canvas.gameObject.GetComponent<Canvas>());
        // Popups cover the HUD; only the privacy notice goes over them.
        Assert.Same(stack.transform, canvas.GetChild(canvas.childCount - 2));
        Assert.NotNull(canvas.GetChild(canvas.childCount - 1).gameObject.GetComponent<PrivacyStatement>());

        var sound = SoundController.Instance!;
        Assert.NotNull(sound.sfx);
        // The clip captured at the start must be the one playing, not merely an equal choice of
        // music.
        Assert.Same(normal, sound.music!.clip);
        Assert.True(sound.music.loop);
    }

    [Fact]
    public void TheDefaultBoardStandsOnTheFirstFifteenAnchorsWithAttackTilesInFront()
    {
        LevelKit.StartGameplay();
        var views = LevelKit.Run.SquareViews;
        var loader = Game.Instance!.gameLoader!;
        Assert.Equal(GameplayScene.Columns * GameplayScene.Rows, loader.points.Count);
        Assert.Equal(15, views.Count);
        for (int i = 0; i < loader.points.Count; i++)
        {
            var anchor = loader.points[i];
            Assert.Equal(GameplayScene.CellPosition(i), anchor.position);
            // All the anchors exist from the start, but only the first 15 carry a square. The
            // later ones stay empty.
            Assert.Equal(i < 15, anchor.GetComponentInChildren<SquareView>() is not null);
        }
        Assert.Equal(Palette.TileAttack, views[2].background!.material.color);
        Assert.Equal(Palette.TileMerge, views[7].background!.material.color);
        Assert.Equal(Slot.Type.Attack, views[2].GetComponentInParent<Slot>()!.type);
    }

    [Fact]
    public void APressOnAPetPicksItsCellAndNotTheOneBehind()
    {
        LevelKit.StartGameplay();
        var views = LevelKit.Run.SquareViews;
        var centre = GameplayScene.CellPosition(7);
        // A press on the pet's head, on its tile, and on the near edge of the tile behind it. (Seen from the
        // camera's angle, what stands higher than about 1.1 over a tile is drawn over the tile ahead.)
        Assert.Same(views[7], Pick(centre + new Vector3(0f, 1.05f, 0f)));
        // The head point above, at 1.05, stays just under the height of 1.1 at which a pet begins
        // to cover the tile ahead. This one lies low over the tile, off centre and towards the
        // near edge.
        Assert.Same(views[7], Pick(centre + new Vector3(0.5f, 0.15f, -0.6f)));
        Assert.Same(views[2], Pick(GameplayScene.CellPosition(2) + new Vector3(0f, 0.15f, -0.6f)));
        Assert.Same(views[12], Pick(GameplayScene.CellPosition(12) + new Vector3(0f, 1.05f, 0f)));
    }

    [Fact]
    public void APartialLastGridRowIsCentred()
    {
        var grid = new GameObject("Grid").AddComponent<PGrid>();
        var children = new List<Transform>();
        for (int i = 0; i < 7; i++)
        {
            var child = new GameObject("c" + i).transform;
            child.SetParent(grid.transform, false);
            children.Add(child);
        }
        grid.SortColumn(3, false);
        // Seven children in three columns make rows of 3, 3 and 1, one unit apart and centred on
        // the grid. Child 0 gets x -1 and z -1, child 5 ends the second row at x 1 and z 0, and
        // child 6, alone in its row, gets x 0 instead of -1.
        Assert.Equal(new Vector3(-1f, 0f, -1f), children[0].position);
        Assert.Equal(new Vector3(1f, 0f, 0f), children[5].position);
        Assert.Equal(new Vector3(0f, 0f, 1f), children[6].position);
        Assert.Equal(1, grid.Flip);

        grid.SortColumn(3, true);
        // The flip mirrors the rows along z, so the last row moves from z 1 to z -1 while its x
        // stays 0.
        Assert.Equal(new Vector3(0f, 0f, -1f), children[6].position);
        Assert.Equal(-1, grid.Flip);
    }

    [Fact]
    public void DrawerOutlines()
    {
        var ellipse = Drawer.Ellipse(2f, 1f, 0f, 0f, 0f, 4);
        // Four steps give five points, because the last repeats the first to close the outline.
        // The first radius, 2, lies along z, where the outline starts, and the second, 1, along x.
        var expected = new[] { new Vector3(0, 0, 2), new Vector3(1, 0, 0), new Vector3(0, 0, -2), new Vector3(-1, 0, 0), new Vector3(0, 0, 2) };
        Assert.Equal(expected.Length, ellipse.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], ellipse[i]) < 1e-5f, "point " + i + " is " + ellipse[i]);

        // Turned a quarter: the long axis now lies along x.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), Drawer.Ellipse(2f, 1f, 0f, 0f, 90f, 4)[0]) < 1e-5f);

        var circle = Drawer.Circle(2f, new Vector3(1f, 3f, 0f));
        Assert.Equal(360, circle.Length);
        // Atan2 gives a small negative angle for the last point, so a full turn is added. The
        // expected 6.2800 is about 0.0032 below 2π, so the circle stops just short of its start
        // and, unlike the ellipse, does not repeat it.
        Assert.Equal(6.280015468597412, System.Math.Atan2(circle[359].Z, circle[359].X - 1f) + 2 * System.Math.PI, 4);
        Assert.All(circle, p => Assert.Equal(3f, p.Y));

        var diamond = Drawer.SuperEllipse(4, 2f, 2f, 3f, 1f, Vector3.Zero);
        // This outline starts on the x axis at 3, not on z as the ellipse does, and its second
        // point is a quarter turn on, at z 1.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), diamond[0]) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), diamond[1]) < 1e-5f);
    }
}
