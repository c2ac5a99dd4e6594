using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Screens;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Controller;

/// <summary>
/// The player's hands on the board: press a pet and drag it, drop it on another cell to merge, move or
/// swap, drop it on the bin to delete it, tap a gift box to open it. A copy of the picked pet follows
/// the finger over the ground while the cells holding a pet of the same level light up.
/// </summary>
public class PlayerController : Manager
{
    public const float RayLength = 1000f;
    public const string BinHint = "Drag pet to here to delete them!";
    public const float BinHintSeconds = 3f;
    public const string TopLevelNotice = "Turret Max!";
    public const string NoticeOk = "OK";

    /// <summary>The bin's picture is half visible while a finger is down.</summary>
    public const float TrashShownAlpha = 0.5f;
    public const float TrashFadeSeconds = 0.3f;

    /// <summary>Where the bin's hint stands: above and in front of the bin.</summary>
    public static readonly Vector3 BinHintOffset = new(0f, 1.5f, -1f);

    /// <summary>The dragged copy: how much larger than a pet on the board, how high it floats over the ground,
    /// and how far towards the camera it stands so no pet on the board draws over it.</summary>
    public const float DragScale = 1.18f;
    public const float DragLift = 0.45f;
    public const float DragTowardCamera = 3f;

    private static PlayerController? instance;

    internal static void ResetState() => instance = null;

    /// <summary>The surface the dragged copy travels over.</summary>
    public LayerMask groundLayer = 1 << GameLayers.Ground;

    /// <summary>The cells' press catchers.</summary>
    public LayerMask characterLayer = 1 << GameLayers.Character;

    /// <summary>The bin's collider.</summary>
    public LayerMask houseLayer = 1 << GameLayers.House;

    /// <summary>The bin's picture, faded in while a finger is down.</summary>
    public SpriteRenderer? trash;

    /// <summary>When set, a drop on an empty cell does not move the pet.</summary>
    public bool LockMove;

    private GameObject? model;
    private SquareView? squareView;
    private Camera? camera;
    private List<SquareView> equalSquares = new();
    private SquareView? cache;

    // The gesture under way: its press was taken (not over the interface, no popup open), and whether it
    // picked up a pet. A release acts only on what its own press touched.
    private bool gesture;
    private bool pickedPet;
    private bool trashShown;

    // The two cells of each merge whose pets are still sliding together; no press or drop touches them.
    private readonly List<SquareView> merging = new();

    /// <summary>The scene's board input: the cached one, or the first found in the scene.</summary>
    public static PlayerController? Instance
    {
        get
        {
            if (!Exists(instance))
                instance = FindObjectOfType<PlayerController>();
            return instance;
        }
    }

    public SubGame? SubGame => Game.Instance?.SubGame;

    public GameData? GameData => SubGame?.GameData;

    public IArray? Board => GameData?.board;

    /// <summary>The picked cell, while a gesture holds one.</summary>
    public Square? CurrentSquare => Exists(squareView) ? squareView!.Square : null;

    /// <summary>The picked cell view (null when none).</summary>
    public SquareView? PickedView => Exists(squareView) ? squareView : null;

    /// <summary>The copy of the picked pet that follows the finger (null when none).</summary>
    public GameObject? DraggedModel => Exists(model) ? model : null;

    /// <summary>The views lit up as merge partners of the picked pet.</summary>
    public IReadOnlyList<SquareView> EqualSquares => equalSquares;

    /// <summary>The last pressed box, the candidate for a tap-to-open.</summary>
    public SquareView? BoxCandidate => Exists(cache) ? cache : null;

    protected override void Start()
    {
        camera = Camera.main;
        if (camera is null)
            Log.Warning("PlayerController: the scene has no main camera; the board takes no input until one exists");
        StartRoutine(OnUpdate());
    }

    public override void Win()
    {
        base.Win();
        EndGesture();
    }

    public override void Lose()
    {
        base.Lose();
        EndGesture();
    }

    /// <summary>True while <paramref name="view"/> is one of the two cells of a merge under way.</summary>
    public bool IsMerging(SquareView? view) => view is not null && merging.Contains(view);

    private void EndGesture()
    {
        Reset();
        gesture = false;
        pickedPet = false;
        cache = null;
        FadeTrash(0f);
    }

    /// <summary>
    /// The input routine. It listens only while the level is played and no command of the queue is
    /// processing. A merge under way holds only its two cells (see <see cref="IsMerging"/>): the merge is
    /// applied to the record when its two copies meet, so a pet picked or dropped there meanwhile could seem
    /// to vanish or show twice; the rest of the board stays in the player's hands.
    /// </summary>
    public IEnumerator OnUpdate()
    {
        while (true)
        {
            // PERF: with the pointer untouched and no merge holding cells, a frame has nothing to handle, so the
            // state, the command queue and the camera are not looked at until the next touch.
            bool touched = Input.touchCount > 0 || merging.Count > 0;
            if (touched && GameManager.IsState(GameState.Playing) && !CommandProcess.Instance.HasCommandPrcessing)
            {
                HandleInput();
            }
            else if (Input.GetMouseButtonDown(0))
            {
                // A press nobody takes ends the gesture before it, so its release cannot act on that one.
                EndGesture();
            }
            // However the press ended (a level that ended, a revive, a release nobody saw), the bin fades back.
            if (trashShown && !Input.GetMouseButton(0))
                FadeTrash(0f);
            yield return null;
        }
    }

    private void HandleInput()
    {
        if (!Exists(camera))
        {
            camera = Camera.main;
            if (camera is null)
                return;
        }

        // A merge whose effect was cut short (its dispatcher gone) never completes: its cells are free again.
        if (merging.Count > 0 && !EffectMerch.IsRunning)
            merging.Clear();

        // Press. Every press starts a new gesture; one over the interface or under a popup leaves the board alone.
        if (Input.GetMouseButtonDown(0))
            EndGesture();
        if (InputUtils.PointerDown() && !CommandProcess.Instance.HasCommandPrcessing && !PopupOpen())
        {
            gesture = true;
            if (Cast(characterLayer, out var hit))
            {
                var view = ViewOf(hit);
                if (view is not null && !IsMerging(view))
                {
                    squareView = view;
                    Handle(view);
                }
            }
            ClickHouse();
            FadeTrash(TrashShownAlpha);
        }

        // Drag.
        if (Input.GetMouseButton(0) && Exists(model) && Cast(groundLayer, out var ground))
            model!.transform.position = DragPoint(ground.point);

        // Release.
        if (Input.GetMouseButtonUp(0))
        {
            if (gesture)
            {
                OpenBox();
                DeletePet();
                if (pickedPet && Exists(squareView) && squareView!.Square is { IsActive: true })
                {
                    RefuseLockedDrop(squareView);
                    Merge();
                }
            }
            EndGesture();
        }
    }

    private static bool PopupOpen() => StackUI.Instance?.Current is not null;

    /// <summary>Ends a drag: the picked pet shows again, the highlights go out and the copy is removed.</summary>
    public void Reset()
    {
        if (Exists(squareView))
            squareView!.Reset();
        DisableEffectSquares();
        squareView = null;
        DestroyModel();
    }

    /// <summary>What a press on a cell starts, by the cell's kind.</summary>
    public void Handle(SquareView view)
    {
        var cell = view.Square;
        if (cell is null)
            return;
        switch (cell.SquareType)
        {
            case Square.Type.Active:
                pickedPet = true;
                view.SetPress();
                ActiveEffectSquares(view);
                DestroyModel();
                var prefab = ModelOf(cell.Value);
                if (prefab is null)
                    Log.Warning("PlayerController: pet level " + cell.Value + " has no model; the drag shows no copy");
                else
                {
                    model = prefab.Instantiate(transform);
                    // Lifted and a little larger than the pets on the board, and drawn in front of them.
                    var t = model.transform;
                    t.localScale *= DragScale;
                    t.position = DragPoint(view.transform.position);
                }
                break;
            case Square.Type.Disable:
            case Square.Type.Box:
                cache = view;
                break;
        }
    }

    // A dragged pet let go over a cell the board has not grown into yet says why nothing happens.
    private void RefuseLockedDrop(SquareView source)
    {
        if (!Exists(model) || Cast(characterLayer, out _) || !Cast(groundLayer, out var ground))
            return;
        if (LockedCells.At(ground.point) is { } anchor)
            LockedCells.Refuse(anchor, source);
    }

    /// <summary>Where the dragged copy stands for a point on the ground under the finger.</summary>
    public Vector3 DragPoint(Vector3 ground)
    {
        var lifted = ground + new Vector3(0f, DragLift, 0f);
        return Exists(camera) ? lifted - camera!.transform.forward * DragTowardCamera : lifted;
    }

    /// <summary>Lights up every other cell that holds a pet of the picked pet's level.</summary>
    public void ActiveEffectSquares(SquareView view)
    {
        DisableEffectSquares();
        var picked = view.Square;
        var views = SubGame?.SquareViews;
        if (picked is null || views is null)
            return;
        for (int i = 0; i < views.Count; i++)
        {
            var other = views[i];
            if (!Exists(other) || ReferenceEquals(other, view) || IsMerging(other))
                continue;
            var cell = other.Square;
            if (cell is not null && cell.IsActive && cell.Value == picked.Value)
            {
                equalSquares.Add(other);
                other.SetBackgroundPress();
            }
        }
    }

    public void DisableEffectSquares()
    {
        for (int i = 0; i < equalSquares.Count; i++)
        {
            if (Exists(equalSquares[i]))
                equalSquares[i].ResetBackground();
        }
        // A new list: the old one may still be read by whoever asked for the highlights.
        equalSquares = new List<SquareView>();
    }

    /// <summary>A press on the bin explains it.</summary>
    public void ClickHouse()
    {
        if (!Cast(houseLayer, out var hit))
            return;
        var tooltip = Tooltip.Instance;
        if (tooltip is null)
        {
            Log.Warning("PlayerController: the scene has no Tooltip to explain the bin with");
            return;
        }
        tooltip.Show(BinHint, hit.transform.position + BinHintOffset, BinHintSeconds, null);
    }

    /// <summary>On release: the box under the finger opens when this gesture pressed it too (a tap).</summary>
    public void OpenBox()
    {
        if (!Exists(cache) || !Cast(characterLayer, out var hit))
            return;
        var under = ViewOf(hit);
        if (under is null || !ReferenceEquals(under, cache) || under.Square is not { IsBox: true } cell)
            return;
        var data = GameData;
        if (data is null)
            return;
        data.OpenBox(cell);
        cache = null;
        if (cell.IsActive)
            SoundManager.PlayOpenBoxSound();
    }

    /// <summary>On release over the bin with a pet in hand: the pet is deleted.</summary>
    public void DeletePet()
    {
        if (!Exists(squareView) || !Cast(houseLayer, out _) || !Exists(model))
            return;
        var data = GameData;
        var cell = squareView!.Square;
        if (data is null || cell is null)
            return;
        data.ResetSquare(cell);
        Reset();
        EventDispatcher.Instance.Dispatch(EventKey.DELETE_PET);
    }

    /// <summary>On release of a picked pet over another cell: merge, move or swap.</summary>
    public void Merge()
    {
        var source = PickedView;
        if (source is null || !Cast(characterLayer, out var hit))
            return;
        var target = ViewOf(hit);
        if (target is null || ReferenceEquals(target, source) || IsMerging(target))
            return;
        var data = GameData;
        var to = target.Square;
        var from = source.Square;
        if (data is null || to is null || from is null)
            return;

        if (to.IsActive && from.IsActive && to.Value == from.Value)
        {
            if (to.Value + 1 == PetLevels())
            {
                var stack = StackUI.Instance;
                if (stack is null)
                {
                    Log.Warning("PlayerController: no popup stack to say \"" + TopLevelNotice + "\" with");
                }
                else
                {
                    stack.Show<YesNoPopup>(out var popup, null, false, false);
                    popup?.SetContent(NoticeOk, null, TopLevelNotice, null, null);
                }
            }
            else
            {
                // Off, not just hidden: the drag's end shows the picked view again, and this pet is on its way into the target.
                source.MainModel?.SetActive(false);
                merging.Add(target);
                merging.Add(source);
                CommandProcess.Instance.ExecuteCommand(new MergeCommand(target, () => CompleteMerge(data, target, source, to, from)));
            }
        }

        if (!LockMove)
            data.Move(to, from);
        data.Convert(to, from);
        SoundManager.PlayMoveSound();
    }

    private void CompleteMerge(GameData data, SquareView target, SquareView source, Square to, Square from)
    {
        merging.Remove(target);
        merging.Remove(source);
        if (isActiveAndEnabled)
            StartRoutine(NewPet(to));
        data.Merge(to, from);
        // Should the merge not apply (the cells changed meanwhile), the pet that was sent in comes back.
        if (Exists(source) && from.CanShowModel)
            source.MainModel?.SetActive(true);
        SoundManager.PlayMergeSound();
    }

    /// <summary>
    /// After a merge into <paramref name="target"/>: when the merge made the board's only pet of a new best
    /// level, the new-pet popup celebrates it. The first step runs before the record's merge.
    /// </summary>
    public IEnumerator NewPet(Square target)
    {
        var data = GameData;
        bool wasBest = data is not null && target.Value == data.ValueMax;
        yield return null;
        data = GameData;
        if (!wasBest || data is null)
            yield break;
        int best = data.ValueMax;
        int count = 0;
        var cells = data.board.data;
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i].Value == best && cells[i].CanShowModel)
                count++;
        }
        if (count != 1)
            yield break;
        var stack = StackUI.Instance;
        if (stack is null)
            Log.Warning("PlayerController: no popup stack to show the new pet with");
        else
            stack.Show<NewPetPopup>();
        EventDispatcher.Instance.Dispatch(EventKey.NEW_PET);
    }

    private void FadeTrash(float alpha)
    {
        if (trash is null)
            return;
        trashShown = alpha > 0f;
        trash.KillTweens();
        trash.TweenFade(alpha, TrashFadeSeconds);
    }

    private bool Cast(LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        var cam = camera;
        if (cam is null)
            return false;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        return Physics.Raycast(ray, out hit, RayLength, mask);
    }

    private static SquareView? ViewOf(RaycastHit hit) =>
        hit.collider is null ? null : hit.collider.gameObject.GetComponentInParent<SquareView>();

    private void DestroyModel()
    {
        if (Exists(model))
        {
            // Gone from view at once; the object itself goes at the end of the frame.
            model!.SetActive(false);
            Destroy(model);
        }
        model = null;
    }

    private static Template? ModelOf(int level)
    {
        try
        {
            return ThemeResource.Instance.CurrentTheme.SquareExpression(level)?.prefab;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("PlayerController: " + e.Message);
            return null;
        }
    }

    private static int PetLevels()
    {
        try
        {
            return ThemeResource.Instance.AnimalCount;
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }
}
