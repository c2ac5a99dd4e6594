namespace PetBastion.Game.Content;

/// <summary>
/// Which zombie models the main camera surely cannot see, so that their poses need not be written. Right
/// before each drawing, <see cref="BeforeDraw"/> tests every model against the view's side planes (the
/// drawing's own test) with a bound of the whole figure, writes the poses left behind of those the camera
/// may now see, and notes the others: their next update keeps its clock and blend going and leaves the
/// joints alone. So what is drawn is always the pose of the frame, wherever the camera went meanwhile.
/// </summary>
public static class PoseView
{
    /// <summary>World units added to every bound, for rounding.</summary>
    internal const float Margin = 0.25f;

    private static readonly Vector4[] Planes = new Vector4[4];
    private static readonly List<ZombieAnimation> Models = new(64);
    private static bool noView;

    internal static void ResetState()
    {
        noView = false;
        Models.Clear();
    }

    internal static void Add(ZombieAnimation a)
    {
        a.viewIndex = Models.Count;
        Models.Add(a);
    }

    internal static void Remove(ZombieAnimation a)
    {
        int i = a.viewIndex;
        a.viewIndex = -1;
        if (i < 0 || i >= Models.Count || !ReferenceEquals(Models[i], a))
            return;
        var last = Models[^1];
        Models[i] = last;
        last.viewIndex = i;
        Models.RemoveAt(Models.Count - 1);
    }

    /// <summary>Right before the frame is drawn: catches up the poses the main camera may see and notes the ones it surely cannot.</summary>
    public static void BeforeDraw()
    {
        if (Models.Count == 0)
            return;
        var cam = Camera.main;
        if (cam is null)
            noView = true;
        else
            // The planes the drawing culls with; a degenerate view hides nothing.
            noView = !ViewPlanes.TrySides(cam.viewProjectionMatrix, Planes);
        for (int i = Models.Count - 1; i >= 0; i--)
        {
            var a = Models[i];
            // One destroyed without being switched off (a world torn down) is dropped.
            if (a.IsAlive)
                a.NoteView();
            else
                Remove(a);
        }
    }

    /// <summary>
    /// False only when every point within <paramref name="radius"/> (plus <see cref="Margin"/>) of the
    /// segment from <paramref name="a"/> to <paramref name="b"/> (world space) lies outside the view
    /// <see cref="BeforeDraw"/> is testing against.
    /// </summary>
    internal static bool MaySee(Vector3 a, Vector3 b, float radius)
    {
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
}
