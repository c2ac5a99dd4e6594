using PetBastion.Game.Screens;

namespace PetBastion.Game.Level;

/// <summary>
/// The board's places that it can still grow into: they show a dark tile with a padlock, and a pet dropped
/// on one shakes back to its cell with a hint instead of silently going home.
/// </summary>
public static class LockedCells
{
    public const string Hint = "Locked! Level-up rewards open more cells.";
    public const float HintSeconds = 2f;
    public static readonly Vector3 HintOffset = new(0f, 1.4f, -0.6f);

    /// <summary>The name of the padlock marker under each anchor beyond the board.</summary>
    public const string MarkerName = "Locked";

    /// <summary>The anchor of the locked cell under <paramref name="ground"/> (a point on the ground), or none.</summary>
    public static Transform? At(Vector3 ground)
    {
        var loader = Game.Instance?.gameLoader;
        int cells = Game.Instance?.SubGame?.GameData?.board.Length ?? 0;
        if (loader is null)
            return null;
        float half = BoardLayout.CellSpacing * 0.5f;
        for (int i = cells; i < loader.points.Count; i++)
        {
            var anchor = loader.points[i];
            if (!EngineObject.Exists(anchor))
                continue;
            var d = ground - anchor.position;
            if (System.MathF.Abs(d.X) <= half && System.MathF.Abs(d.Z) <= half)
                return anchor;
        }
        return null;
    }

    /// <summary>A drop on a locked cell: the picked pet shakes where it stands and the hint says why.</summary>
    public static void Refuse(Transform anchor, SquareView source)
    {
        System.ArgumentNullException.ThrowIfNull(anchor);
        System.ArgumentNullException.ThrowIfNull(source);
        var model = source.MainModel;
        if (model is not null)
        {
            var t = model.transform;
            var rest = t.localPosition;
            t.KillTweens();
            t.ShakePosition(0.35f, new Vector3(0.18f, 0f, 0f), 14).OnComplete(() => t.localPosition = rest);
        }
        Tooltip.Instance?.Show(Hint, anchor.position + HintOffset, HintSeconds, null);
    }

    /// <summary>Hides the padlock of an anchor that has become a cell.</summary>
    public static void Unlock(Transform anchor)
    {
        var marker = anchor?.Find(MarkerName);
        marker?.gameObject.SetActive(false);
    }
}
