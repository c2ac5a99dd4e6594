using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Scenes;
using PetBastion.Game.Screens;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The board says what it is: level badges on the pets, locked cells that look and answer locked.</summary>
public sealed class BoardLookTests : GameTest
{
    [Fact]
    public void EveryPetShowsItsLevelAndOnlyPetsDo()
    {
        Finger.Start(Finger.Board((0, 0, Square.Type.Active), (1, 6, Square.Type.Active), (2, 3, Square.Type.Box)));
        Assert.True(Finger.View(0).badge!.gameObject.activeSelf);
        Assert.Equal("1", Finger.View(0).badge!.text!.text);
        Assert.Equal("7", Finger.View(1).badge!.text!.text);
        Assert.False(Finger.View(2).badge!.gameObject.activeSelf);
        Assert.False(Finger.View(3).badge!.gameObject.activeSelf);

        // Dragged, the pet and its badge leave the cell; let go, both come back.
        var from = Finger.OnCell(1);
        Finger.Press(from);
        Finger.Move(from, Finger.OnRoad);
        Assert.False(Finger.View(1).badge!.gameObject.activeSelf);
        Finger.Release(Finger.OnRoad);
        Assert.True(Finger.View(1).badge!.gameObject.activeSelf);

        // A merge raises the number.
        Finger.Cell(0).Set(6, Square.Type.Active);
        Finger.Drag(Finger.OnCell(0), Finger.OnCell(1));
        Frames(40);
        Assert.Equal("8", Finger.View(1).badge!.text!.text);
        Assert.False(Finger.View(0).badge!.gameObject.activeSelf);
    }

    [Fact]
    public void CellsTheBoardCanGrowIntoLookLockedAndADropThereSaysWhy()
    {
        Finger.Start(Finger.Board((10, 2, Square.Type.Active)));
        var anchors = Game.Instance!.gameLoader!.points;
        var marker = anchors[GameData.DefaultBoardSize].Find(LockedCells.MarkerName)!;
        Assert.True(marker.gameObject.activeInHierarchy);

        var locked = GameplayScene.CellPosition(GameData.DefaultBoardSize + 1);
        Finger.Drag(Finger.OnCell(10), Finger.ScreenOf(locked));
        var tooltip = Tooltip.Instance!;
        Assert.Equal(LockedCells.Hint, tooltip.content!.text);
        Assert.True(tooltip.content.gameObject.activeInHierarchy);
        // The pet stays where it was.
        Assert.Equal(2, Finger.Cell(10).Value);
        Assert.True(Finger.Cell(10).IsActive);

        // Grown into, the cell loses its padlock.
        Game.Instance.SubGame!.ExtendBoard();
        Frames(2);
        Assert.False(marker.gameObject.activeInHierarchy);
    }
}
