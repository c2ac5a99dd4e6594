namespace PetBastion.Game.Content;

/// <summary>
/// Whether a model may show in the main camera's view, so that a pose nobody can see need not be written.
/// The test is the drawing's own (the view's side planes) against a bound of the whole figure: a model that
/// passes it for no reason is only posed as before, one that fails it is surely off the screen. Just
/// before the drawing, <see cref="CatchUpSeen"/> writes the poses left behind that the camera, as it is
/// then, may see.
/// </summary>
public static class PoseView
{
    /// <summary>World units added to every bound, for rounding.</summary>
    internal const float Margin = 0.25f;

    private static readonly Vector4[] Planes = new Vector4[4];
    private static readonly List<ZombieAnimation> Behind = new(32);
    private static int planesFrame = -1;
    private static Camera? planesCamera;
    private static bool noView;

    internal static void ResetState()
    {
        planesFrame = -1;
        planesCamera = null;
        noView = false;
        Behind.Clear();
    }

    /// <summary>
    /// False only when every point within <paramref name="radius"/> (plus <see cref="Margin"/>) of the
    /// segment from <paramref name="a"/> to <paramref name="b"/> (world space) lies outside the main
    /// camera's view.
    /// </summary>
    internal static bool MaySee(Vector3 a, Vector3 b, float radius)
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
            if (pl.X * a.X + pl.Y * a.Y + pl.Z * a.Z + pl.W < bound && pl.X * b.X + pl.Y * b.Y + pl.Z * b.Z + pl.W < bound)
                return false;
        }
        return true;
    }

    /// <summary>Remembers a model whose joints were left behind, for <see cref="CatchUpSeen"/>.</summary>
    internal static void LeftBehind(ZombieAnimation a) => Behind.Add(a);

    /// <summary>
    /// Right before the drawing: writes the poses left behind that the main camera, where it is now, may
    /// see (it can move after the models' update), so what is drawn is always the pose of this frame.
    /// </summary>
    public static void CatchUpSeen()
    {
        if (Behind.Count == 0)
            return;
        var cam = Camera.main;
        if (cam is not null)
            SetPlanes(cam);
        for (int i = Behind.Count - 1; i >= 0; i--)
        {
            if (!Behind[i].CatchUpIfSeen())
                continue;
            Behind[i] = Behind[^1];
            Behind.RemoveAt(Behind.Count - 1);
        }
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
        if (len > 1e-12f && float.IsFinite(len) && float.IsFinite(p.W))
            return p / len;
        // A degenerate view hides nothing.
        noView = true;
        return default;
    }
}
