/*
 * Checks the camera's conversions between world, viewport, screen and clip space, in perspective
 * and orthographic form. Tests build cameras with MakeCamera on a 540 × 960 screen and compare the
 * results, mostly through the Near helpers, with positions worked out from the camera's transform.
 * Others send screen rays into a box collider, follow which camera Camera.main returns as cameras
 * are switched, destroyed and retagged, and take side planes from the view-projection matrix to
 * decide what is in view.
 */
using System;
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class CameraTests : EngineTest
{
    /// <summary>
    /// Fixes the aspect at 540 / 960 = 0.5625 and the screen centre at (270, 480), numbers the
    /// expected values below depend on.
    /// </summary>
    public CameraTests() => Screen.SetSize(540, 960);

    /// <summary>
    /// They lie in front of the camera that uses them, at depths of roughly 14 to 29. In
    /// perspective a point at depth zero could not be mapped back.
    /// </summary>
    private static readonly Vector3[] Probes =
    {
        new(0, 0, 0),
        new(3.5f, -1, 8),
        new(-6, 2, -3),
        new(1, 0, 20),
    };

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic, string tag = "MainCamera")
    {
        var go = new GameObject("cam") { tag = tag };
        go.transform.position = position;
        go.transform.rotation = Rotation.Euler(euler);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, "expected " + expected + " but got " + actual);

    private static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, "expected " + expected + " but got " + actual);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WorldToScreenAndBackReturnsThePoint(bool orthographic)
    {
        var cam = MakeCamera(new Vector3(2, 14, -12), new Vector3(55, 10, 0), orthographic);
        cam.orthographicSize = 10f;
        var t = cam.transform;
        foreach (var p in Probes)
        {
            var screen = cam.WorldToScreenPoint(p);
            // Screen z is the depth along the camera's forward axis, not the straight-line
            // distance to the point. ScreenToWorldPoint needs that depth to undo the projection.
            Near(Vector3.Dot(p - t.position, t.forward), screen.Z);
            Near(p, cam.ScreenToWorldPoint(screen));
            Near(cam.WorldToViewportPoint(p), cam.ScreenToViewportPoint(screen), 1e-5f);
        }

        // Straight ahead is the centre of the screen; the top edge of the view is the top row of pixels.
        var ahead = cam.WorldToScreenPoint(t.position + t.forward * 7f);
        Near(new Vector3(270, 480, 7), ahead);
        // An orthographic view is as tall at any depth, while a perspective one grows with it: 7 ×
        // tan 30° is about 4.04. The 30 is half of a 60 degree vertical field of view, which the
        // test leaves at the camera's default.
        float halfHeight = orthographic ? 10f : 7f * MathF.Tan(30f * Mathf.Deg2Rad);
        var top = cam.WorldToScreenPoint(t.position + t.forward * 7f + t.up * halfHeight);
        Near(new Vector3(270, 960, 7), top, 1e-2f);
        var right = cam.WorldToScreenPoint(t.position + t.forward * 7f + t.right * halfHeight * cam.aspect);
        Near(new Vector3(540, 480, 7), right, 1e-2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ProjectionMapsNearToMinusOneAndFarToPlusOneInClipSpace(bool orthographic)
    {
        var cam = MakeCamera(new Vector3(1, 5, -3), new Vector3(30, -40, 0), orthographic);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        var t = cam.transform;
        var vp = cam.viewProjectionMatrix;

        static Vector3 Ndc(Vector3 p, Matrix4x4 m)
        {
            // Points are row vectors, multiplied from the left. The division by W does the
            // perspective; in the orthographic case W is 1 and it changes nothing.
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }

        Near(new Vector3(0, 0, -1), Ndc(t.position + t.forward * 0.5f, vp), 1e-4f);
        Near(new Vector3(0, 0, 1), Ndc(t.position + t.forward * 200f, vp), 1e-3f);
        // The view matrix carries no scale even when the camera's object is scaled.
        t.localScale = new Vector3(3, 3, 3);
        // Camera space has x to the right and z forward, so the point must come out as (2, 0, 4).
        // If the scale of 3 leaked into the matrix, it would be about (0.67, 0, 1.33).
        var cameraSpace = Vector3.Transform(t.position + t.right * 2f + t.forward * 4f, cam.worldToCameraMatrix);
        Near(new Vector3(2, 0, 4), cameraSpace, 1e-4f);
        // Viewport corners from the matrix agree with the conversion functions.
        var corner = cam.ViewportToWorldPoint(new Vector3(1, 1, 10));
        var ndc = Ndc(corner, cam.viewProjectionMatrix);
        // The depth is compared with itself, so only x and y are checked here.
        Near(new Vector3(1, 1, ndc.Z), ndc, 1e-4f);
    }

    [Fact]
    public void TiltedOrthographicViewSpansTwiceTheSizeTimesTheSineOfTheTiltInDepth()
    {
        var cam = MakeCamera(new Vector3(0, 14, -12), new Vector3(55, 0, 0), orthographic: true);
        cam.orthographicSize = 10f;

        var low = cam.ViewportToWorldPoint(new Vector3(0, 0, 0));
        var high = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));

        // Pitched down by 55 degrees, the camera's up axis is (0, cos 55°, sin 55°). The view is 2
        // × 10 = 20 units tall, so from bottom to top it climbs about 11.47 in Y and advances
        // about 16.38 in Z.
        float tilt = 55f * Mathf.Deg2Rad;
        Near(2f * 10f * MathF.Sin(tilt), high.Z - low.Z);
        Near(2f * 10f * MathF.Cos(tilt), high.Y - low.Y);
        Near(2f * 10f * 540f / 960f, high.X - low.X);
        // With z = 0 the points lie on the camera's own plane.
        Near(0f, Vector3.Dot(low - cam.transform.position, cam.transform.forward));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RayThroughTheScreenCentreHitsTheGroundStraightAheadOfTheCamera(bool orthographic)
    {
        var cam = MakeCamera(new Vector3(0, 14, -12), new Vector3(55, 0, 0), orthographic);
        cam.orthographicSize = 10f;
        var ground = new GameObject("ground") { layer = 8 };
        // The box is 1 unit high, so a centre at -0.5 puts its top face at y = 0, the height used
        // for the expected hit.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var forward = cam.transform.forward;

        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Near(forward, ray.direction, 1e-5f);
        Assert.True(Physics.Raycast(ray, out var hit, 1000f, 1 << 8));
        // Where the camera's forward line meets y = 0.
        var expected = cam.transform.position + forward * (14f / MathF.Sin(55f * Mathf.Deg2Rad));
        Near(expected, hit.point);
        Near(Vector3.UnitY, hit.normal);
        Assert.False(Physics.Raycast(ray, out _, 1000f, 1 << 9));

        // A corner pixel's ray passes through the world point under that pixel.
        var cornerRay = cam.ScreenPointToRay(new Vector3(540, 960, 0));
        Assert.True(Physics.Raycast(cornerRay, out hit, 1000f, 1 << 8));
        var back = cam.WorldToScreenPoint(hit.point);
        Near(540f, back.X, 1e-2f);
        Near(960f, back.Y, 1e-2f);
        // Orthographic rays are parallel and start on the near plane, each under its own pixel;
        // perspective rays fan out from the camera's position.
        if (orthographic)
        {
            Near(forward, cornerRay.direction, 1e-5f);
            Near(cam.nearClipPlane, Vector3.Dot(cornerRay.origin - cam.transform.position, forward), 1e-4f);
        }
        else
        {
            Near(cam.transform.position, cornerRay.origin, 1e-5f);
        }
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraAndIsFoundAgainWhenItGoes()
    {
        var untagged = MakeCamera(Vector3.Zero, Vector3.Zero, true, tag: "Untagged");
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, true);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero, true);
        Assert.Same(first, Camera.main);

        first.enabled = false;
        Assert.Same(second, Camera.main);
        // Enabling the first camera again does not bring it back: the camera found last stays the
        // answer while it is still usable, and a new search starts only when it is not.
        first.enabled = true;
        Assert.Same(second, Camera.main);

        EngineObject.Destroy(second.gameObject);
        Frames(1);
        Assert.Same(first, Camera.main);
        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        // A search that found nothing is not final: a tag given later is seen by the next call.
        untagged.tag = "MainCamera";
        Assert.Same(untagged, Camera.main);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASidePlaneTestKeepsWhatTheScreenShowsAndDropsWhatItDoesNot(bool orthographic)
    {
        var cam = MakeCamera(new Vector3(2, 14, -12), new Vector3(55, 10, 0), orthographic);
        var planes = new Vector4[4];
        Assert.True(ViewPlanes.TrySides(cam.viewProjectionMatrix, planes));
        static bool Inside(Vector4[] ps, Vector3 p)
        {
            // Each plane holds a normal in X, Y, Z and an offset in W. A point is inside when no
            // plane gives a negative value, so points on an edge count as shown.
            foreach (var pl in ps)
                if (pl.X * p.X + pl.Y * p.Y + pl.Z * p.Z + pl.W < 0f)
                    return false;
            return true;
        }
        // The second point is 5 pixels from the left edge and 10 from the top, so still shown. The
        // hidden ones lie past the left edge, past the top, and past both the right and the
        // bottom.
        foreach (var (x, y, shown) in new[] { (270f, 480f, true), (5f, 950f, true), (-60f, 480f, false), (270f, 1100f, false), (600f, -40f, false) })
        {
            var p = cam.ScreenToWorldPoint(new Vector3(x, y, 10f));
            Assert.True(Inside(planes, p) == shown, $"screen ({x}, {y}) should be {(shown ? "in" : "out of")} view");
        }
    }

    [Fact]
    public void ADegenerateViewHasSidePlanesThatHoldEverything()
    {
        var planes = new Vector4[4];
        Assert.False(ViewPlanes.TrySides(default, planes));
        // A zero normal with a huge offset gives a positive value for any finite point, so a view
        // that cannot be worked out hides nothing.
        Assert.All(planes, pl => Assert.Equal(new Vector4(0f, 0f, 0f, float.MaxValue), pl));
        // A broken column spoils only the planes made from it, and none of them is left NaN.
        Assert.False(ViewPlanes.TrySides(new Matrix4x4(float.NaN, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1), planes));
        // With row vectors, clip x comes from the matrix's first column, where the NaN sits. The
        // first two planes are built from that column, so they are the ones replaced.
        Assert.Equal(new Vector4(0f, 0f, 0f, float.MaxValue), planes[0]);
        Assert.Equal(new Vector4(0f, 0f, 0f, float.MaxValue), planes[1]);
        // One NaN or infinite component makes the whole sum non-finite, so a single check covers
        // all four.
        Assert.All(planes, pl => Assert.True(float.IsFinite(pl.X + pl.Y + pl.Z + pl.W)));
    }
}
