namespace PetBastion.Game.Content;

/// <summary>
/// Whether a model may show in the main camera's view this frame, so that a pose nobody can see need not
/// be written. The test is the drawing's own (the view's side planes) with a margin: a model that passes
/// it for no reason is only posed as before, one that fails it is surely off the screen.
/// </summary>
internal static class PoseView
{
    /// <summary>World units added to every bound: the camera glides between the logic and the drawing, and shadows fall beside the parts.</summary>
    internal const float Margin = 1.5f;

    private static readonly Vector4[] Planes = new Vector4[4];
    private static int planesFrame = -1;
    private static Camera? planesCamera;
    private static bool noView;

    internal static void ResetState()
    {
        planesFrame = -1;
        planesCamera = null;
        noView = false;
    }

    /// <summary>
    /// False only when a sphere of <paramref name="radius"/> round <paramref name="centre"/> (world space),
    /// grown by <see cref="Margin"/>, lies wholly outside the main camera's view.
    /// </summary>
    public static bool MaySee(Vector3 centre, float radius)
    {
        var cam = Camera.main;
        if (cam is null)
            return true;
        if (planesFrame != Time.frameCount || !ReferenceEquals(planesCamera, cam))
            SetPlanes(cam);
        if (noView)
            return true;
        float bound = -(radius + Margin);
        for (int p = 0; p < Planes.Length; p++)
        {
            var pl = Planes[p];
            if (pl.X * centre.X + pl.Y * centre.Y + pl.Z * centre.Z + pl.W < bound)
                return false;
        }
        return true;
    }

    // The left, right, bottom and top planes (clip x and y within ±w), outward distances normalised, as the drawing culls.
    private static void SetPlanes(Camera cam)
    {
        planesFrame = Time.frameCount;
        planesCamera = cam;
        var m = cam.viewProjectionMatrix;
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        noView = false;
        Planes[0] = Normalized(cw + cx);
        Planes[1] = Normalized(cw - cx);
        Planes[2] = Normalized(cw + cy);
        Planes[3] = Normalized(cw - cy);
    }

    private static Vector4 Normalized(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        if (len > 1e-12f && float.IsFinite(len))
            return p / len;
        // A degenerate view hides nothing.
        noView = true;
        return default;
    }
}
