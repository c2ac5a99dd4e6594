/*
 * Checks that the view of a board cell follows the cell it is bound to: which model it shows, how
 * the model pops in, how it hides under a press and when the view stops listening. View makes a
 * view from the scene's template and binds it with Set, which builds the model at once. Later
 * changes to the Square reach the view through the cell's callbacks, without a frame being ticked.
 * Frames matter only for the scale-in and for destroyed objects to go. The constructor registers
 * the test catalogue first, because the model names and scales expected here come from it.
 */
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Scenes;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>Cell views made from the scene's cell template, bound to loose cells.</summary>
public sealed class SquareViewTests : GameTest
{
    public SquareViewTests() => LevelKit.RegisterCatalogue();

    private static SquareView View(Square cell)
    {
        var view = GameplayScene.CellViewTemplate.Instantiate().GetComponent<SquareView>()!;
        view.Set(cell);
        return view;
    }

    private static List<Renderer> Renderers(SquareView view)
    {
        var list = new List<Renderer>();
        // Inactive parts are included so that a hidden part cannot escape the checks. The cell
        // must show a model, or this fails on null.
        view.MainModel!.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void ACellChangeRebuildsOnlyItsOwnView()
    {
        var cells = new[] { new Square(1, Square.Type.Active), new Square(2, Square.Type.Active), new Square(0, Square.Type.Box) };
        var views = new[] { View(cells[0]), View(cells[1]), View(cells[2]) };
        var before = new[] { views[0].MainModel, views[1].MainModel, views[2].MainModel };

        // Raises the middle cell from 2 to 3, so its view must swap to "Pet3" while both
        // neighbours keep the very same model objects.
        cells[1].Upgrade();

        Assert.Same(before[0], views[0].MainModel);
        Assert.Same(before[2], views[2].MainModel);
        Assert.NotSame(before[1], views[1].MainModel);
        Assert.Equal("Pet3", views[1].MainModel!.name);
        // The old model is hidden at once but destroyed only with the next frame, so without the
        // hiding both models would be seen together for a moment.
        Assert.False(before[1]!.activeSelf);
        Frames(1);
        Assert.False(before[1]!.IsAlive);
    }

    [Fact]
    public void APetThatComesBackGetsAFreshModelThatPopsInOverHalfASecond()
    {
        var cell = new Square(5, Square.Type.Active);
        var view = View(cell);
        var first = view.MainModel;

        cell.DoEmpty();
        Assert.Null(view.MainModel);

        // The value is still 5, yet a new model is built; the emptied one is not brought back.
        cell.DoActive();
        var model = view.MainModel!;
        Assert.NotSame(first, model);
        Assert.Same(view.mainParent, model.transform.parent);
        // The probe on the model records the cell it was told about, which shows that a rebuilt
        // pet is linked to its cell again.
        Assert.Same(cell, model.GetComponent<LevelKit.CellProbe>()!.Told);
        Assert.Equal(Vector3.Zero, model.transform.localScale);

        // After 15 frames the model is past 0.2 but not yet at full size; 16 more, 31 in all, must
        // bring it exactly to its final scale.
        Frames(15);
        Assert.NotEqual(LevelKit.PetScale, model.transform.localScale);
        Assert.True(model.transform.localScale.X > 0.2f);
        Frames(16);
        Assert.Equal(LevelKit.PetScale, model.transform.localScale);
    }

    [Fact]
    public void ABoxShowsWithoutScaleInAndOpensIntoAPetThatPopsIn()
    {
        var cell = new Square(2, Square.Type.Box);
        var view = View(cell);
        Assert.Equal("Box", view.MainModel!.name);
        Assert.Equal(new Vector3(0.7f), view.MainModel.transform.localScale);
        // Boxes carry no probe and stand at full scale from the start; the scale-in is for pets.
        Assert.Null(view.MainModel.GetComponent<LevelKit.CellProbe>());

        // Only the type changes. The value 2 was in the cell all along and decides which pet comes
        // out.
        cell.SquareType = Square.Type.Active;
        Assert.Equal("Pet2", view.MainModel!.name);
        Assert.Equal(Vector3.Zero, view.MainModel.transform.localScale);
    }

    /// <summary>
    /// Levels are clamped to the catalogue, which runs from Pet0 to Pet23: 30 becomes 23 and -4
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(30, "Pet23")]
    [InlineData(-4, "Pet0")]
    public void LevelsOutsideTheCatalogueShowTheNearestPet(int value, string model)
    {
        var view = View(new Square(value, Square.Type.Active));
        Assert.Equal(model, view.MainModel!.name);
    }

    [Fact]
    public void PressHidesEveryPartWithItsRimAndResetShowsThemAgain()
    {
        var view = View(new Square(1, Square.Type.Active));
        // Two clearly different colours, so the test can tell which of them was written to the
        // materials.
        view.pressColor = Color.red;
        view.normalColor = Color.green;

        view.SetPress();
        foreach (var r in Renderers(view))
        {
            Assert.False(r.enabled);
            if (r is MeshRenderer)
            {
                Assert.Equal(Color.red, r.material.GetColor("_RimColor"));
                // The pressed rim is weaker on skinned meshes, 0.45 against 1, while the reset
                // puts both kinds back to 0.8.
                Assert.Equal(r is SkinnedMeshRenderer ? 0.45f : 1f, r.material.GetFloat("_RimFactor"));
            }
        }

        view.Reset();
        foreach (var r in Renderers(view))
        {
            Assert.True(r.enabled);
            if (r is MeshRenderer)
            {
                Assert.Equal(Color.green, r.material.GetColor("_RimColor"));
                Assert.Equal(0.8f, r.material.GetFloat("_RimFactor"));
            }
        }
    }

    [Fact]
    public void ADisabledPetStaysHiddenThroughReset()
    {
        var view = View(new Square(3, Square.Type.Disable));
        // Reset normally turns the renderers back on; for a disabled pet the cell's type must win
        // over that.
        view.Reset();
        Assert.All(Renderers(view), r => Assert.False(r.enabled));

        var empty = View(new Square(0, Square.Type.None));
        // An empty cell has no model, and Reset has to accept that without failing.
        empty.Reset();
        Assert.Null(empty.MainModel);
    }

    [Fact]
    public void TheTileLightsUpAndGoesBack()
    {
        // The tile belongs to the view and not to the model, so it can light up on an empty cell
        // too.
        var view = View(new Square(0, Square.Type.None));
        view.SetBackgroundPress();
        Assert.Equal(view.pressBackgroundColor, view.background!.material.color);
        view.ResetBackground();
        Assert.Equal(view.normalBackgroundColor, view.background.material.color);
        // If both colours were equal, the two checks above would pass without any change of
        // colour.
        Assert.NotEqual(view.normalBackgroundColor, view.pressBackgroundColor);
    }

    [Fact]
    public void ADestroyedViewIsNoLongerCalledByItsCell()
    {
        var cell = new Square(1, Square.Type.Active);
        var view = View(cell);
        // One listener on each event is the starting point that gives the zero counts below their
        // meaning.
        Assert.Equal(1, cell.OnValueChange.Count);
        Assert.Equal(1, cell.OnTypeChange.Count);

        EngineObject.Destroy(view.gameObject);
        Frames(1);
        Assert.Equal(0, cell.OnValueChange.Count);
        Assert.Equal(0, cell.OnTypeChange.Count);
        // A change to a cell that nobody listens to any more must still go through without an
        // exception.
        cell.Upgrade();
    }

    [Fact]
    public void BindingAgainFollowsOnlyTheNewCell()
    {
        var first = new Square(1, Square.Type.Active);
        var second = new Square(6, Square.Type.Active);
        var view = View(first);
        view.Set(second);
        // Set has to leave the old cell before it follows the new one, or the upgrade of the first
        // cell below would replace the model of the second.
        Assert.Equal(0, first.OnValueChange.Count);
        Assert.Equal("Pet6", view.MainModel!.name);
        first.Upgrade();
        Assert.Equal("Pet6", view.MainModel!.name);
    }
}
