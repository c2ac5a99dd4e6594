namespace PetBastion.Engine;

/// <summary>
/// Tweens of transforms, interface elements, materials and renderers. Each tween dies silently with the
/// object it animates (a material's with its renderer). Every tween uses the default ease (OutQuad)
/// unless <see cref="Tween.SetEase"/> says otherwise.
/// </summary>
public static class TweenExtensions
{
    // ---- transforms ----

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 world, float duration) =>
        Vector(TweenKind.Move, t, t, Tween.V4(world), duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 local, float duration) =>
        Vector(TweenKind.LocalMove, t, t, Tween.V4(local), duration);

    /// <summary>Moves the local y only; x and z keep whatever else sets them meanwhile.</summary>
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) =>
        Vector(TweenKind.LocalMoveY, t, t, Tween.V4(y), duration);

    /// <summary>Turns to a world rotation (Euler degrees) the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerWorld, float duration) =>
        TweenRotate(t, Rotation.Euler(eulerWorld), duration);

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Quaternion world, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Add(new Tween(TweenKind.Rotate, t, t, duration).To(world));
    }

    /// <summary>Turns to a local rotation (Euler degrees) the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerLocal, float duration) =>
        TweenLocalRotate(t, Rotation.Euler(eulerLocal), duration);

    /// <summary>Turns to a local rotation the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform t, Quaternion local, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Tweens.Add(new Tween(TweenKind.LocalRotate, t, t, duration).To(local));
    }

    /// <summary>Scales to a local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 scale, float duration) =>
        Vector(TweenKind.Scale, t, t, Tween.V4(scale), duration);

    /// <summary>Scales to the same local scale on all three axes.</summary>
    public static Tween TweenScale(this Transform t, float scale, float duration) =>
        Vector(TweenKind.Scale, t, t, Tween.V4(new Vector3(scale)), duration);

    /// <summary>
    /// Shakes the local position around where it was when the shake started and ends exactly there.
    /// About <paramref name="vibrato"/> changes of direction a second, each turning back by up to
    /// <paramref name="randomness"/> degrees off the opposite way; with <paramref name="fadeOut"/> the
    /// strength falls linearly to 0. <paramref name="snapping"/> rounds the offsets to whole units.
    /// Interface elements shake in their plane. Shakes ignore the ease.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position with a strength per axis (see the float overload).</summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, t, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local scale around its value at the start and ends exactly there (see ShakePosition).</summary>
    public static Tween ShakeScale(this Transform t, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakeScale(t, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local scale with a strength per axis.</summary>
    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(TweenKind.ShakeScale, t, duration, strength, vibrato, randomness, snapping, fadeOut);

    // ---- interface rectangles ----

    public static Tween TweenAnchorPos(this RectTransform t, Vector2 position, float duration) =>
        Vector(TweenKind.AnchorPos, t, t, Tween.V4(position), duration);

    public static Tween TweenSizeDelta(this RectTransform t, Vector2 size, float duration) =>
        Vector(TweenKind.SizeDelta, t, t, Tween.V4(size), duration);

    // ---- materials (they die with their renderer) ----

    public static Tween TweenColor(this Material m, Color color, float duration) =>
        Vector(TweenKind.MaterialColor, m, m?.owner, Tween.V4(color), duration);

    /// <summary>Fades the alpha of the main colour only.</summary>
    public static Tween TweenFade(this Material m, float alpha, float duration) =>
        Vector(TweenKind.MaterialFade, m, m?.owner, Tween.V4(alpha), duration);

    /// <summary>Tweens a named float property such as "_Process".</summary>
    public static Tween TweenFloat(this Material m, string property, float value, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        return TweenFloat(m, ShaderProperty.ToId(property), value, duration);
    }

    public static Tween TweenFloat(this Material m, int propertyId, float value, float duration) =>
        Vector(TweenKind.MaterialFloat, m, m?.owner, Tween.V4(value), duration).Property(propertyId);

    /// <summary>Tweens a named colour property such as "_RimColor".</summary>
    public static Tween TweenColor(this Material m, string property, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        return TweenColor(m, ShaderProperty.ToId(property), color, duration);
    }

    public static Tween TweenColor(this Material m, int propertyId, Color color, float duration) =>
        Vector(TweenKind.MaterialPropertyColor, m, m?.owner, Tween.V4(color), duration).Property(propertyId);

    // ---- interface graphics ----

    public static Tween TweenColor(this Graphic g, Color color, float duration) =>
        Vector(TweenKind.GraphicColor, g, g, Tween.V4(color), duration);

    public static Tween TweenFade(this Graphic g, float alpha, float duration) =>
        Vector(TweenKind.GraphicFade, g, g, Tween.V4(alpha), duration);

    public static Tween TweenFill(this Image image, float amount, float duration) =>
        Vector(TweenKind.ImageFill, image, image, Tween.V4(amount), duration);

    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Vector(TweenKind.CanvasGroupFade, group, group, Tween.V4(alpha), duration);

    // ---- scene sprites and texts ----

    public static Tween TweenColor(this SpriteRenderer s, Color color, float duration) =>
        Vector(TweenKind.SpriteColor, s, s, Tween.V4(color), duration);

    public static Tween TweenFade(this SpriteRenderer s, float alpha, float duration) =>
        Vector(TweenKind.SpriteFade, s, s, Tween.V4(alpha), duration);

    public static Tween TweenColor(this TextMesh text, Color color, float duration) =>
        Vector(TweenKind.TextMeshColor, text, text, Tween.V4(color), duration);

    public static Tween TweenFade(this TextMesh text, float alpha, float duration) =>
        Vector(TweenKind.TextMeshFade, text, text, Tween.V4(alpha), duration);

    // ---- killing ----

    /// <summary>Kills the tweens of this component (for a renderer also those of its material); returns how many.</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens.Kill(c, complete);

    public static int KillTweens(this Material m, bool complete = false) => Tweens.Kill(m, complete);

    // ---- builders ----

    private static Tween Vector(TweenKind kind, object? subject, EngineObject? life, System.Numerics.Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        return Tweens.Add(new Tween(kind, subject, life, duration).To(end));
    }

    private static Tween Shake(TweenKind kind, Transform t, float duration, Vector3 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(t);
        bool planar = t is RectTransform;
        if (planar)
            strength.Z = 0f;
        return Tweens.Add(new Tween(kind, t, t, duration).Shake(strength, vibrato, randomness, snapping, fadeOut, planar));
    }
}
