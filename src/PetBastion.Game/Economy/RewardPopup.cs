using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>
/// The level-up reward: it pays the bundle of the player's level as soon as it opens, lists what was paid,
/// and its button then closes it. Bundle 0 belongs to level 2; past the last bundle the last repeats.
/// </summary>
public class RewardPopup : MonoFrame
{
    public static readonly Vector2 Size = new(880f, 1040f);
    public static readonly Vector2 ItemSize = new(230f, 250f);

    /// <summary>The first level that has a bundle.</summary>
    public const int FirstRewardLevel = 2;

    /// <summary>The bundle of each level; entry 0 belongs to level 2.</summary>
    public List<ComboReward> comboDatas = new();

    /// <summary>One line of the reward list.</summary>
    public Template? rewardItemPrefab;

    /// <summary>Shown before the rewards are paid.</summary>
    public GameObject? main;

    /// <summary>Shown once they are paid.</summary>
    public GameObject? finish;

    /// <summary>Where the reward lines are made.</summary>
    public Transform? parent;

    /// <summary>"LEVEL 3" under the title.</summary>
    public Text? levelText;

    private readonly List<GameObject> items = new();

    public GameData? GameData => Settings.RunningGameData();

    /// <summary>The reward lines made so far.</summary>
    public IReadOnlyList<GameObject> Items => items;

    /// <summary>The bundle paid (-1 before payment).</summary>
    public int PaidBundle { get; private set; } = -1;

    /// <summary>The bundle index for a player level: level − 2, clamped to the list.</summary>
    public static int BundleIndex(int level, int bundles) => Math.Clamp(level - FirstRewardLevel, 0, Math.Max(0, bundles - 1));

    protected override void Start() => GetReward();

    /// <summary>The first call pays and shows the rewards; the next one closes the popup.</summary>
    public void GetReward()
    {
        if (main is null || !main.activeSelf)
        {
            OnCloseButtonClicked();
            return;
        }
        main.SetActive(false);
        finish?.SetActive(true);

        var data = GameData;
        if (levelText is not null && data is not null)
            levelText.text = "LEVEL " + data.level.ToString(CultureInfo.InvariantCulture);
        if (comboDatas.Count == 0)
        {
            Log.Warning("RewardPopup: there are no reward bundles; nothing is paid");
            return;
        }
        int index = BundleIndex(data?.level ?? FirstRewardLevel, comboDatas.Count);
        PaidBundle = index;
        var rewards = comboDatas[index].rewardDatas;
        for (int i = 0; i < rewards.Count; i++)
        {
            var reward = rewards[i];
            if (reward is null)
                continue;
            reward.GetBonus();
            if (rewardItemPrefab is null || parent is null)
                continue;
            var line = rewardItemPrefab.Instantiate(parent);
            // The text is taken after the payment (an extra cell has already been added).
            line.GetComponent<RewardItem>()?.Set(reward);
            line.SetActive(true);
            items.Add(line);
        }
        data?.Save();
        SoundManager.PlayBonus();
    }

    public static Template CreateTemplate() => PopupKit.Template<RewardPopup>(Build);

    private static void Build(RewardPopup popup)
    {
        var parts = PopupKit.Frame(popup, Size, "LEVEL UP!", ButtonStyle.Green, closeButton: false);
        var face = parts.Content;
        popup.comboDatas = RewardsContent.Current;
        popup.rewardItemPrefab = ItemTemplate;
        popup.levelText = PopupKit.Badge(face, "Level", "LEVEL 2", ButtonStyle.Blue, new Vector2(0f, -110f), new Vector2(340f, 84f), Ui.Top);

        // Before payment: the wrapped gift.
        var main = Ui.Stretched(face, "MainPart");
        Gift(main, new Vector2(0f, 20f), 420f);
        popup.main = main.gameObject;

        // After payment: the gift on its light burst, the lines of what was paid and the button.
        var finish = Ui.Stretched(face, "FinishPart");
        Gift(finish, new Vector2(0f, 190f), 300f);
        PopupKit.Label(finish, "Caption", "Your rewards", 54, new Vector2(0f, 10f), new Vector2(700f, 80f));
        var well = PopupKit.Well(finish, "Rewards", new Vector2(0f, -170f), new Vector2(760f, 290f));
        Ui.AddRow(well, 24f);
        popup.parent = well;
        PopupKit.Button(finish, "Ok", "CLAIM", ButtonStyle.Green, new Vector2(0f, 100f), new Vector2(460f, 150f), popup.GetReward,
            anchor: Ui.Bottom);
        finish.gameObject.SetActive(false);
        popup.finish = finish.gameObject;
    }

    private static void Gift(RectTransform parent, Vector2 at, float size)
    {
        PopupKit.Picture(parent, "Burst", PopupKit.BurstArt, at, new Vector2(size * 1.5f, size * 1.5f), Color.Hex("#FFE9A8"));
        PopupKit.Picture(parent, "Glow", PopupKit.SoftRound, at, new Vector2(size * 0.8f, size * 0.8f), new Color(1f, 1f, 1f, 0.6f));
        var gift = PopupKit.Picture(parent, "Gift", GiftArt, at, new Vector2(size, size));
        gift.gameObject.AddComponent<GiftAnimation>();
    }

    public static readonly Sprite GiftArt = Sprite.Art("gift", new Vector2(100f, 100f));

    /// <summary>One reward line: a picture over its amount.</summary>
    public static readonly Template ItemTemplate = new("RewardItem", static go =>
    {
        var root = (RectTransform)go.transform;
        root.sizeDelta = ItemSize;
        var item = go.AddComponent<RewardItem>();
        var holder = Ui.Element(root, "Picture", Ui.Top, new Vector2(0f, -90f), new Vector2(150f, 150f), Ui.Centre);
        item.image = Ui.AddImage(Ui.Element(holder, "Icon", Ui.Centre, Vector2.Zero, new Vector2(96f, 96f)), null, Color.white);
        item.image.preserveAspect = true;
        holder.localScale = new Vector3(1.4f, 1.4f, 1f);
        var count = Ui.AddText(Ui.Element(root, "Count", Ui.Bottom, new Vector2(0f, 50f), new Vector2(ItemSize.X, 80f), Ui.Centre),
            "0", 62, Color.white, TextAnchor.MiddleCenter, 6f);
        count.outlineColor = PopupKit.Ink;
        item.count = count;
    }, rectTransform: true);
}
