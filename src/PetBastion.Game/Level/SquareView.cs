using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Data;

namespace PetBastion.Game.Level;

/// <summary>
/// The view of one board cell: keeps the cell's model (a pet, the gift box or nothing) in step with the
/// cell, and offers the looks the board input uses (a hidden pet while dragged, a highlighted tile).
/// </summary>
public class SquareView : Component
{
    public const float PopInSeconds = 0.5f;

    // Rim strengths of the pressed and resting looks, as the rim shader expects them.
    private const float PressRimSkinned = 0.45f;
    private const float PressRimMesh = 1f;
    private const float RestRim = 0.8f;

    public Color normalColor = Color.white;
    public Color pressColor = Color.white;
    public Color normalBackgroundColor = Color.white;
    public Color pressBackgroundColor = Color.white;

    /// <summary>Where the model is created.</summary>
    public Transform? mainParent;

    /// <summary>The cell's floor tile.</summary>
    public MeshRenderer? background;

    // PERF: one scratch list for every view; these looks run on input and cell changes, never per frame.
    private static readonly List<Renderer> RendererScratch = new(32);
    private static readonly List<ICellModel> CellModelScratch = new(4);

    private GameObject? main;
    private Square? square;
    private Theme? theme;
    private SquareExpression? squareExpression;
    private Action? updateRender;
    private bool subscribed;

    public GameObject? MainModel => EngineObject.Exists(main) ? main : null;

    public Square? Square => square;

    public SquareExpression? SquareExpression => squareExpression;

    /// <summary>Binds the view to <paramref name="cell"/>: follows its changes and shows it now.</summary>
    public void Set(Square cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        Unsubscribe();
        square = cell;
        Subscribe();
        UpdateRender();
    }

    /// <summary>The pet's level badge (none is fine).</summary>
    public PetBadge? badge;

    /// <summary>Brings the model in line with the cell.</summary>
    public void UpdateRender()
    {
        var cell = square;
        if (cell is null)
            return;
        var type = cell.SquareType;
        if (type == Square.Type.Active || type == Square.Type.Disable)
        {
            theme = CurrentTheme();
            squareExpression = theme?.SquareExpression(cell.Value);
            DestroyMain();
            var prefab = squareExpression?.prefab;
            if (prefab is null)
            {
                Log.Warning("SquareView: pet level " + cell.Value + " has no model; the cell shows nothing");
            }
            else
            {
                var model = prefab.Instantiate(mainParent ?? transform);
                // A pet on the board is a turret; the catalogue's models know nothing of the battle.
                if (model.GetComponent<Tower>() is null)
                    model.AddComponent<Tower>();
                main = model;
                model.SetActive(true);
                var t = model.transform;
                t.localPosition = Vector3.Zero;
                TellCellModels(model, cell);
                // Every new or changed pet pops in.
                var scale = t.localScale;
                t.localScale = Vector3.Zero;
                t.TweenScale(scale, PopInSeconds).SetEase(Ease.OutElastic);
            }
        }
        else if (type == Square.Type.None)
        {
            DestroyMain();
        }
        else if (type == Square.Type.Box)
        {
            theme = CurrentTheme();
            DestroyMain();
            var box = theme?.box;
            if (box is null)
            {
                Log.Warning("SquareView: the theme has no gift-box model; the box cell shows nothing");
            }
            else
            {
                main = box.Instantiate(mainParent ?? transform);
                main.SetActive(true);
            }
        }

        if (badge is not null)
        {
            if (type == Square.Type.Active)
                badge.Show(cell.Value);
            else
                badge.Hide();
        }

        // A disabled cell's pet stays hidden.
        if (type == Square.Type.Disable)
            SetPress();
    }

    /// <summary>Hides the model (the pet is being dragged).</summary>
    public void SetPress()
    {
        badge?.Hide();
        var model = MainModel;
        if (model is null)
            return;
        SetModelLook(model, false, pressColor, PressRimMesh, PressRimSkinned);
    }

    /// <summary>Shows the model again (rest look); a disabled cell's pet stays hidden.</summary>
    public void Reset()
    {
        var model = MainModel;
        if (model is null || square is null || square.IsDisable)
            return;
        if (square.SquareType == Square.Type.Active)
            badge?.Show(square.Value);
        SetModelLook(model, true, normalColor, RestRim, RestRim);
    }

    // Hides or shows every renderer of the model and sets the rim of its meshes (skinned ones by their own factor).
    private static void SetModelLook(GameObject model, bool shown, Color rim, float meshRim, float skinnedRim)
    {
        RendererScratch.Clear();
        model.GetComponentsInChildren(RendererScratch, includeInactive: true);
        for (int i = 0; i < RendererScratch.Count; i++)
        {
            switch (RendererScratch[i])
            {
                case MeshRenderer mesh:
                    mesh.enabled = shown;
                    mesh.material.SetColor(ShaderProperty.RimColor, rim);
                    mesh.material.SetFloat(ShaderProperty.RimFactor, mesh is SkinnedMeshRenderer ? skinnedRim : meshRim);
                    break;
                case SpriteRenderer sprite:
                    sprite.enabled = shown;
                    break;
            }
        }
        RendererScratch.Clear();
    }

    /// <summary>Highlights the floor tile (a pet of the same level as the one being dragged stands here).</summary>
    public void SetBackgroundPress()
    {
        if (background is not null)
            background.material.color = pressBackgroundColor;
    }

    public void ResetBackground()
    {
        if (background is not null)
            background.material.color = normalBackgroundColor;
    }

    protected override void OnEnable() => Subscribe();

    // Also on destruction: a destroyed view is never called by its cell again.
    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (subscribed || square is null)
            return;
        updateRender ??= UpdateRender;
        square.OnValueChange.AddListener(updateRender);
        square.OnTypeChange.AddListener(updateRender);
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed || square is null || updateRender is null)
            return;
        square.OnValueChange.RemoveListener(updateRender);
        square.OnTypeChange.RemoveListener(updateRender);
        subscribed = false;
    }

    private void DestroyMain()
    {
        if (EngineObject.Exists(main))
        {
            // Hidden at once: destruction waits for the end of the frame, after the frame is drawn.
            main!.SetActive(false);
            Destroy(main);
        }
        main = null;
    }

    private static void TellCellModels(GameObject model, Square cell)
    {
        CellModelScratch.Clear();
        model.GetComponentsInChildren(CellModelScratch, includeInactive: true);
        for (int i = 0; i < CellModelScratch.Count; i++)
            CellModelScratch[i].Active(cell);
        CellModelScratch.Clear();
    }

    private static Theme? CurrentTheme()
    {
        try
        {
            return ThemeResource.Instance.CurrentTheme;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("SquareView: " + e.Message + "; the board shows no models");
            return null;
        }
        catch (ArgumentException)
        {
            Log.Error("SquareView: the pet catalogue has no theme; the board shows no models");
            return null;
        }
    }
}
