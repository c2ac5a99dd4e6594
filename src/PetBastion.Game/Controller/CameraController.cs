using PetBastion.Game.Data;

namespace PetBastion.Game.Controller;

/// <summary>
/// Fits the board camera to the screen's shape and, when a banner can show, makes room for it under
/// the bottom panel.
/// </summary>
public class CameraController : Component
{
    /// <summary>Below this width-to-height ratio the screen counts as tall.</summary>
    public const float WideRatio = 1.9f;

    /// <summary>The smallest orthographic size: on wide screens the board would otherwise fill the view.</summary>
    public const float MinSize = 8.3f;

    /// <summary>The depth (world z) a portrait view of the authored size spans; the camera is moved to keep it.</summary>
    public const float ReferenceDepth = 16.917789459228516f;

    /// <summary>How far the bottom panel is lifted above the banner, in canvas units.</summary>
    public static readonly Vector2 BannerLift = new(0f, 200f);

    /// <summary>The board's width to keep in view, in world units.</summary>
    public float sizeX = 18f;

    /// <summary>The bottom HUD panel.</summary>
    public RectTransform? bottom;

    /// <summary>Board cells the authored view shows; cells beyond them sit in rows under the bottom panel.</summary>
    public int shownCells = GameData.DefaultBoardSize;

    /// <summary>Cells in one board row.</summary>
    public int rowCells = 5;

    /// <summary>How far one board row is on screen, in world units along the camera's up; 0 leaves the view where it is.</summary>
    public float rowLift;

    /// <summary>How quickly the view glides to a new row count (per second, exponential).</summary>
    public const float LiftRate = 6f;

    private Vector3 fitted;
    private bool hasFitted;
    private float lift;

    // PERF: a view at rest stays so until the board may have grown or a new level run began (both counted by
    // IdleWatch), so resting frames do not walk from the game to the board.
    private bool resting;
    private int restChanges;

    /// <summary>Rows the view is lifted by (or is gliding to) for the board's size.</summary>
    public int LiftedRows => ExtraRows();

    protected override void Start()
    {
        Resize();
        RePosition();
        var cam = Camera.main;
        if (cam is null)
            return;
        fitted = cam.transform.position;
        hasFitted = true;
        // A board that was already larger starts in place; one that grows later glides there.
        lift = ExtraRows() * rowLift;
        Apply(cam);
    }

    protected override void Update()
    {
        if (!hasFitted || rowLift <= 0f)
            return;
        if (resting && IdleWatch.Changes == restChanges)
            return;
        float target = ExtraRows() * rowLift;
        if (lift == target)
        {
            Rest();
            return;
        }
        resting = false;
        var cam = Camera.main;
        if (cam is null)
            return;
        float step = 1f - MathF.Exp(-LiftRate * Time.unscaledDeltaTime);
        lift += (target - lift) * step;
        if (MathF.Abs(target - lift) < 0.001f)
            lift = target;
        Apply(cam);
    }

    private void Rest()
    {
        resting = true;
        restChanges = IdleWatch.Changes;
    }

    /// <summary>Rows of cells beyond the authored view, for the running board.</summary>
    public int ExtraRows()
    {
        int cells = Game.Instance?.SubGame?.GameData?.board.Length ?? 0;
        int extra = cells - shownCells;
        if (extra <= 0 || rowCells <= 0)
            return 0;
        return (extra + rowCells - 1) / rowCells;
    }

    // Moving across the view (not along it, which an orthographic camera does not see) brings the added rows
    // above the bottom panel; the road's far end gives up the same room.
    private void Apply(Camera cam)
    {
        var t = cam.transform;
        t.position = fitted - t.up * lift;
    }

    /// <summary>The orthographic size for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float SizeFor(float sizeX, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return MinSize;
        float h = height;
        float w = width;
        float size = w / h < WideRatio
            ? (sizeX + 0.5f) * h / w * 0.5f
            : sizeX * h / w * 0.5f + 0.5f;
        return size < MinSize ? MinSize : size;
    }

    /// <summary>Sets the camera's size for the screen; only once the level run exists.</summary>
    public void Resize()
    {
        if (Game.Instance?.SubGame is null)
            return;
        var cam = Camera.main;
        if (cam is null)
        {
            Log.Warning("CameraController: the scene has no main camera to fit");
            return;
        }
        cam.orthographicSize = SizeFor(sizeX, Screen.width, Screen.height);
    }

    /// <summary>Moves the camera along its view so the depth it sees matches the layout's, then allows for the banner.</summary>
    public void RePosition()
    {
        var cam = Camera.main;
        if (cam is null)
            return;
        float top = cam.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)).Z;
        float low = cam.ViewportToWorldPoint(Vector3.Zero).Z;
        float d = top - low;
        var t = cam.transform;
        t.position += t.forward * ((d - ReferenceDepth) * 0.5f);
        SetPositionBanner(d);
    }

    /// <summary>When a banner can show: the camera steps back and the bottom panel rises above the banner.</summary>
    public void SetPositionBanner(float offset)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
            return;
        var cam = Camera.main;
        if (cam is not null)
        {
            var t = cam.transform;
            t.position -= t.forward * (offset * 0.125f);
        }
        if (bottom is not null)
            bottom.offsetMin = BannerLift;
    }
}
