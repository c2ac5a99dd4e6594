/*
 * Boots the game and checks the geometry the battle relies on: the depth the tilted camera covers,
 * where the cells and the bin land on the screen, and what a press on a cell hits. xUnit runs the
 * constructor before each test, which builds the scene with a fixed seed, a 540 by 960 screen and
 * one tick. The world is shared static state, so it is reset before and after.
 */
using System;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Scenes;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class GameplaySceneTests : IDisposable
{
    public GameplaySceneTests()
    {
        Log.SetStderr(false);
        World.Reset(seed: 3);
        World.RethrowExceptions = true;
        Screen.SetSize(540, 960);
        GameApp.Boot(new GameOptions());
        GameApp.Start();
        World.Tick(1f / 60f);
    }

    public void Dispose() => World.Reset();

    [Fact]
    public void TheTiltedCameraSeesTheDepthTheBattleIsLaidOutFor()
    {
        var cam = Camera.main!;
        float d = cam.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)).Z - cam.ViewportToWorldPoint(Vector3.Zero).Z;
        Assert.Equal(16.917789f, d, 3);
    }

    [Fact]
    public void EveryBoardAnchorAndTheBinAreOnScreenAboveTheBottomPanel()
    {
        var cam = Camera.main!;
        // Scales 300 units of a 1920-high layout to this screen: 150 pixels at a height of 960.
        var panelTop = 300f / 1920f * Screen.height;
        for (int i = 0; i < GameplayScene.Columns * GameplayScene.Rows; i++)
        {
            var p = cam.WorldToScreenPoint(GameplayScene.CellPosition(i));
            Assert.InRange(p.X, 40f, Screen.width - 40f);
            Assert.InRange(p.Y, panelTop, Screen.height - 40f);
        }
        var bin = cam.WorldToScreenPoint(GameplayScene.BinPosition);
        Assert.InRange(bin.X, 0f, Screen.width);
        Assert.InRange(bin.Y, panelTop, Screen.height);
    }

    [Fact]
    public void PressingACellHitsItsViewOnTheCharacterLayer()
    {
        var cam = Camera.main!;
        var screen = cam.WorldToScreenPoint(GameplayScene.CellPosition(7) + new Vector3(0f, 0.15f, 0f));
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(Physics.Raycast(ray, out var hit, 1000f, 1 << GameLayers.Character));
        var view = hit.transform.gameObject.GetComponentInParent<SquareView>();
        Assert.Equal("Anchor7", view!.transform.parent!.gameObject.name);
        // The same ray also reaches the ground, so the layer mask decides which of the two a press
        // finds.
        Assert.True(Physics.Raycast(ray, out _, 1000f, 1 << GameLayers.Ground));
    }
}
