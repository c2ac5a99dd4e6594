namespace PetBastion.Game.Screens;

/// <summary>Stretches a flat picture to cover the whole view of an orthographic camera.</summary>
public sealed class FillToScreen : Component
{
    /// <summary>The picture (the one on this object when not set).</summary>
    public SpriteRenderer? sprite;

    /// <summary>The camera to cover (the main camera when not set).</summary>
    public Camera? camera;

    protected override void OnEnable()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite is null)
            return;
        var cam = Exists(camera) ? camera : Camera.main;
        if (cam is null)
        {
            Log.Warning("FillToScreen: " + name + " has no camera to fill");
            return;
        }
        var t = sprite.transform;
        t.localScale = Vector3.One;
        var extents = HalfExtents(sprite);
        if (!(extents.X > 0f) || !(extents.Y > 0f))
        {
            Log.Warning("FillToScreen: the picture on " + name + " has no size; it is left as it is");
            return;
        }
        float s = cam.orthographicSize;
        t.localScale = new Vector3(2f * s / Screen.height * Screen.width / (2f * extents.X), 2f * s / (2f * extents.Y), 0f);
    }

    /// <summary>Half the width and height of the world box around the picture's quad.</summary>
    public static Vector2 HalfExtents(SpriteRenderer sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var t = sprite.transform;
        var h = sprite.size * 0.5f;
        var c0 = t.TransformPoint(new Vector3(-h.X, -h.Y, 0f));
        var c1 = t.TransformPoint(new Vector3(h.X, -h.Y, 0f));
        var c2 = t.TransformPoint(new Vector3(h.X, h.Y, 0f));
        var c3 = t.TransformPoint(new Vector3(-h.X, h.Y, 0f));
        var min = Vector3.Min(Vector3.Min(c0, c1), Vector3.Min(c2, c3));
        var max = Vector3.Max(Vector3.Max(c0, c1), Vector3.Max(c2, c3));
        return new Vector2(max.X - min.X, max.Y - min.Y) * 0.5f;
    }
}
