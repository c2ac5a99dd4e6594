using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Reporting;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// Celebrates a new best pet on the board. The interface is drawn over the scene, so a 3D model cannot sit
/// inside the panel: the pet shows as a big picture of its model on a turning light burst, bobbing and
/// kicking back on every shot. The model itself is still made, under <see cref="parent"/> (an inactive
/// stand, so it is never drawn), and its animator gets the "Fire"/"Idle" loop a live model would play.
/// </summary>
public class NewPetPopup : MonoFrame
{
    public static readonly Vector2 Size = new(860f, 1080f);
    public const string FireTrigger = "Fire";
    public const string IdleTrigger = "Idle";
    public const string EventName = "max_tower_level";

    private const float BobHeight = 16f;
    private const float BobSpeed = 2.4f;
    private const float BurstSpeed = 18f;

    /// <summary>Where the pet model is placed.</summary>
    public Transform? parent;

    public Image? icon;
    public Text? petName;
    public Text? levelText;
    public RectTransform? burst;
    public RectTransform? iconHolder;

    private GameObject? main;
    private Animator? animator;
    private int shownLevel = -1;
    private float iconRestY;

    /// <summary>The running level run's saved record.</summary>
    public GameData? GameData => Settings.RunningGameData();

    /// <summary>The pet level this popup shows (-1 before it starts).</summary>
    public int ShownLevel => shownLevel;

    /// <summary>The model made for the trigger loop.</summary>
    public GameObject? Model => main;

    protected override void Start()
    {
        var data = GameData;
        if (data is null)
        {
            Log.Warning("NewPetPopup: no level is running, so there is no best pet to show");
            return;
        }
        int level = data.ValueMax;
        shownLevel = level;
        var pet = PetAt(level);

        if (main is not null)
            Destroy(main);
        main = null;
        animator = null;
        if (pet?.prefab is not null && parent is not null)
        {
            main = pet.prefab.Instantiate(parent);
            main.SetActive(true);
            main.transform.localPosition = Vector3.Zero;
            animator = main.GetComponent<Animator>();
        }
        ShowPicture(pet, level);

        StartRoutine(RunAnimation(animator));
        SoundManager.PlayBonus();
        Analytics.LogEvent(EventName, new Dictionary<string, object>(1) { ["level"] = level });
    }

    /// <summary>"Fire" at once, then every second "Idle" and "Fire" again, for as long as the popup lives.</summary>
    public IEnumerator RunAnimation(Animator? animator)
    {
        var second = Wait.Seconds(1f);
        Fire(animator);
        while (true)
        {
            yield return second;
            if (Exists(animator))
                animator!.SetTrigger(IdleTrigger);
            Fire(animator);
        }
    }

    private void Fire(Animator? target)
    {
        if (Exists(target))
            target!.SetTrigger(FireTrigger);
        // The picture kicks back with the shot.
        if (icon is not null)
        {
            var t = icon.transform;
            t.KillTweens();
            t.localScale = Vector3.One;
            t.TweenScale(new Vector3(1.08f, 0.94f, 1f), 0.09f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        }
    }

    protected override void Update()
    {
        // PERF: two transforms set from the clock; no tweens to start or keep alive.
        float t = Time.time;
        if (burst is not null)
            burst.localRotation = Rotation.Euler(0f, 0f, -t * BurstSpeed);
        if (iconHolder is not null)
        {
            var p = iconHolder.anchoredPosition;
            iconHolder.anchoredPosition = new Vector2(p.X, iconRestY + MathF.Sin(t * BobSpeed) * BobHeight);
        }
    }

    private void ShowPicture(SquareExpression? pet, int level)
    {
        if (icon is not null)
        {
            icon.sprite = pet?.icon ?? PopupKit.StarArt;
            icon.enabled = true;
        }
        if (petName is not null)
            petName.text = pet is null || pet.name.Length == 0 ? "NEW PET" : pet.name.ToUpperInvariant();
        if (levelText is not null)
            levelText.text = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static SquareExpression? PetAt(int level)
    {
        try
        {
            return ThemeResource.Instance.CurrentTheme.SquareExpression(level);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("NewPetPopup: " + e.Message + "; showing a star instead of the pet");
            return null;
        }
    }

    public static Template CreateTemplate() => PopupKit.Template<NewPetPopup>(Build);

    private static void Build(NewPetPopup popup)
    {
        var parts = PopupKit.Frame(popup, Size, "NEW PET!", ButtonStyle.Orange);
        var face = parts.Content;

        // The model's stand: inactive, so the model it holds is never drawn over the interface.
        var stand = new GameObject("ModelStand");
        stand.transform.SetParent(parts.Body, false);
        stand.SetActive(false);
        popup.parent = stand.transform;

        var stage = Ui.Element(face, "Stage", Ui.Centre, new Vector2(0f, 170f), new Vector2(760f, 600f));
        var burst = PopupKit.Picture(stage, "Burst", PopupKit.BurstArt, Vector2.Zero, new Vector2(780f, 780f), Color.Hex("#FFE9A8"));
        popup.burst = burst.rectTransform;
        PopupKit.Picture(stage, "Glow", PopupKit.SoftRound, Vector2.Zero, new Vector2(420f, 420f), new Color(1f, 1f, 1f, 0.55f));

        popup.iconHolder = Ui.Element(stage, "Pet", Ui.Centre, Vector2.Zero, new Vector2(540f, 540f));
        popup.iconRestY = 0f;
        popup.icon = PopupKit.Picture(popup.iconHolder, "Icon", null, Vector2.Zero, new Vector2(540f, 540f));
        popup.icon.enabled = false;

        PopupKit.Picture(stage, "SparkleA", PopupKit.StarArt, new Vector2(-300f, 210f), new Vector2(90f, 90f));
        PopupKit.Picture(stage, "SparkleB", PopupKit.StarArt, new Vector2(290f, -170f), new Vector2(70f, 70f));
        PopupKit.Picture(stage, "SparkleC", PopupKit.StarArt, new Vector2(320f, 240f), new Vector2(54f, 54f));

        popup.petName = PopupKit.Title(face, "Name", "", 84, new Vector2(0f, -195f), new Vector2(720f, 110f));
        popup.levelText = PopupKit.Badge(face, "Level", "LEVEL 1", ButtonStyle.Blue, new Vector2(0f, -290f), new Vector2(320f, 84f));

        PopupKit.Button(face, "Ok", "AWESOME!", ButtonStyle.Green, new Vector2(0f, 95f), new Vector2(480f, 150f),
            popup.OnCloseButtonClicked, anchor: Ui.Bottom);
    }
}
