/*
 * Checks how CameraController fits an orthographic camera to the screen's shape, a growing board
 * and a banner. The tests that need a level call Finger.Start with a new record, take the
 * controller from Camera.main, change one input and compare the camera with what it was before.
 * Screen size, reachability and the main camera are shared engine state, so a test sets what it
 * depends on before it measures.
 */
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Controller;
using PetBastion.Game.Data;
using PetBastion.Game.Scenes;
using PetBastion.Game.Shop;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class CameraControllerTests : GameTest
{
    /// <summary>
    /// The last two rows pin the switch at a width of 1.9 times the height. Below it the half unit
    /// is added before scaling: (40 + 0.5) × 1000 / 1890 × 0.5 = 10.714286. From there on it is
    /// added afterwards: 40 × 1000 / 1900 × 0.5 + 0.5 = 11.026316.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 18f, 18.5f)]
    // Wide: 18 × 0.5 × 0.5 + 0.5 = 5, raised to the floor.
    [InlineData(2160, 1080, 18f, 8.3f)]
    // Just below and at the wide ratio.
    [InlineData(1890, 1000, 40f, 10.714286f)]
    [InlineData(1900, 1000, 40f, 11.026316f)]
    public void TheSizeFollowsTheScreensShape(int width, int height, float sizeX, float expected)
    {
        Assert.Equal(expected, CameraController.SizeFor(sizeX, width, height), 4);
    }

    [Fact]
    public void ResizeActsOnlyOnceTheLevelRunsAndThePortraitSceneKeepsItsAuthoredView()
    {
        Finger.Start(new GameData());
        var cam = Camera.main!;
        var fit = cam.gameObject.GetComponent<CameraController>()!;
        // The scene's setting gives the authored view on the host's 9:16 screen.
        Assert.Equal(GameplayScene.CameraSize, cam.orthographicSize, 3);

        Screen.SetSize(1080, 2160);
        fit.sizeX = 18f;
        fit.Resize();
        Assert.Equal(18.5f, cam.orthographicSize, 4);
    }

    [Fact]
    public void AGrownBoardGlidesTheViewUpSoItsNewRowStandsWhereTheLastOneDid()
    {
        Finger.Start(new GameData());
        var cam = Camera.main!;
        var fit = cam.gameObject.GetComponent<CameraController>()!;
        var before = cam.transform.position;
        // Cells 10 and 15 share a column and lie one row apart, so the old screen point of 10 is
        // the target for 15 once the view has risen. It must be read before ExtendBoard, because
        // the glide changes the projection.
        var lastRow = cam.WorldToScreenPoint(GameplayScene.CellPosition(10));
        Frames(30);
        Assert.Equal(before, cam.transform.position);
        Assert.Equal(0, fit.LiftedRows);

        Game.Instance!.SubGame!.ExtendBoard();
        Frames(90);

        Assert.Equal(1, fit.LiftedRows);
        var newRow = cam.WorldToScreenPoint(GameplayScene.CellPosition(15));
        Assert.Equal(lastRow.Y, newRow.Y, 0.5f);
        Assert.Equal(lastRow.X, newRow.X, 0.5f);
        // Across the view only: the depth it spans (and with it the battle's lines) is unchanged.
        Assert.Equal(0f, Vector3.Dot(cam.transform.position - before, cam.transform.forward), 3);
    }

    [Fact]
    public void WithoutALevelRunTheCameraKeepsItsSize()
    {
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 4f;
        var fit = go.AddComponent<CameraController>();
        fit.sizeX = 18f;
        // With no level running this call must do nothing; on a 9:16 screen the fit for 18 would
        // otherwise replace the 4 with about 16.4.
        fit.Resize();
        Assert.Equal(4f, cam.orthographicSize);
    }

    [Fact]
    public void ABannerLiftsTheBottomPanelAndStepsTheCameraBack()
    {
        Finger.Start(new GameData());
        var cam = Camera.main!;
        var fit = cam.gameObject.GetComponent<CameraController>()!;
        var bottom = fit.bottom!;
        // Whatever the start found, begin from a screen with no banner.
        Application.internetReachability = NetworkReachability.NotReachable;
        bottom.offsetMin = Vector2.Zero;
        var before = cam.transform.position;

        // No banner can show: nothing moves.
        fit.SetPositionBanner(16f);
        Assert.Equal(before, cam.transform.position);
        Assert.Equal(Vector2.Zero, bottom.offsetMin);

        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        fit.SetPositionBanner(16f);
        Assert.True(Vector3.Distance(before - cam.transform.forward * 2f, cam.transform.position) < 1e-4f);
        Assert.Equal(new Vector2(0f, 200f), bottom.offsetMin);
        // The buy button rose with the panel.
        var buy = (RectTransform)EngineObject.FindObjectOfType<BuyPetMain>()!.transform;
        var corners = new Vector3[4];
        buy.GetWorldCorners(corners);
        Assert.Equal(200f + 26f, corners[0].Y, 2);
    }

    [Fact]
    public void RePositionKeepsTheDepthTheLayoutNeeds()
    {
        Finger.Start(new GameData());
        var cam = Camera.main!;
        // No banner here: only the depth fit moves the camera.
        Application.internetReachability = NetworkReachability.NotReachable;
        cam.orthographicSize = 12f;
        var before = cam.transform.position;
        cam.gameObject.GetComponent<CameraController>()!.RePosition();
        // Reading the depth after the move is sound, since a shift moves both corners equally and
        // keeps their Z difference. The camera goes forward by half the excess over
        // ReferenceDepth, or back when d is smaller.
        float d = cam.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)).Z - cam.ViewportToWorldPoint(Vector3.Zero).Z;
        var moved = Vector3.Dot(cam.transform.position - before, cam.transform.forward);
        Assert.Equal((d - CameraController.ReferenceDepth) * 0.5f, moved, 3);
    }
}
