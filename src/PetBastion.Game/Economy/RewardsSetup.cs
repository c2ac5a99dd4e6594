using PetBastion.Game.Content;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>Places the coin power-up and the level rewards in the gameplay scene.</summary>
public static class RewardsSetup
{
    public const float ButtonSize = 116f;

    /// <summary>The coin-boost button's centre, from the screen's top-left corner.</summary>
    public static readonly System.Numerics.Vector2 ButtonAt = new(80f, -1170f);

    /// <summary>Where the boost's sparkles rise: the middle of the board, a little above the tiles.</summary>
    public static readonly Vector3 SparklePosition = new(0f, 0.4f, -2.6f);

    /// <summary>Registers popup templates; called once when the game boots.</summary>
    public static void RegisterTemplates()
    {
        Resources.Register(StackUI.TemplatePath<CoinUpPopup>(), CoinUpPopup.CreateTemplate());
        Resources.Register(StackUI.TemplatePath<RewardPopup>(), RewardPopup.CreateTemplate());
    }

    /// <summary>Adds the scene objects; called by every build of the gameplay scene, after the battle is set up.</summary>
    public static void AddToScene(Transform world, Canvas canvas)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        System.ArgumentNullException.ThrowIfNull(canvas);
        var powerups = new GameObject("Powerups");
        powerups.transform.SetParent(world, false);
        var coinPowerup = powerups.AddComponent<CoinPowerup>();
        powerups.AddComponent<LevelReward>();

        // Two sparkle sources: stars all over the board and a ring of them rising round its edge.
        var effect = new GameObject("CoinUpEffect");
        effect.transform.SetParent(world, false);
        effect.transform.localPosition = SparklePosition;
        effect.AddComponent<CoinUpEffect>().particleSystem = EffectPresets.Add(effect, EffectPresetName.CoinBoostSparkles);
        var ring = new GameObject("CoinUpRing");
        ring.transform.SetParent(effect.transform, false);
        // Under the board's sparkles, so it starts and stops with them.
        EffectPresets.Add(ring, EffectPresetName.CoinBoostRing);

        BuildButton(canvas, coinPowerup);
    }

    /// <summary>The round coin button under the pause button; hidden with the side buttons when a stage is lost.</summary>
    private static void BuildButton(Canvas canvas, CoinPowerup coinPowerup)
    {
        var root = canvas.transform;
        var side = root.Find("Side");
        Transform parent = side ?? root;
        // Beside the board's left edge, under the gate: zombies never come down there, so it hides none of the battle.
        var at = ButtonAt;

        var button = PopupKit.IconButton(parent, "CoinUp", UiSprites.Coin, ButtonStyle.Purple, at, ButtonSize, null, Ui.TopLeft);
        var control = button.gameObject.AddComponent<CoinUpButton>();
        control.coinPowerup = coinPowerup;
        control.button = button;
        control.art = button.transform.Find("Art");
        button.AddListener(control.Open);

        var shade = Ui.AddImage(Ui.Stretched((RectTransform)button.transform, "Shade"), ButtonStyle.Grey.RoundSprite, new Color(0.1f, 0.12f, 0.2f, 0.55f));
        control.shade = shade.gameObject;
        shade.gameObject.SetActive(false);

        var badgeAt = new Vector2(0f, -8f);
        var badgeSize = new Vector2(150f, 60f);
        control.offerText = PopupKit.Badge(button.transform, "Offer", "x3", ButtonStyle.Red, badgeAt, badgeSize, Ui.Bottom);
        control.offerBadge = control.offerText.transform.parent!.gameObject;
        control.runningText = PopupKit.Badge(button.transform, "Running", "30s", ButtonStyle.Green, badgeAt, badgeSize, Ui.Bottom);
        control.runningBadge = control.runningText.transform.parent!.gameObject;
        control.cooldownText = PopupKit.Badge(button.transform, "Cooldown", "1:30", ButtonStyle.Grey, badgeAt, badgeSize, Ui.Bottom);
        control.cooldownBadge = control.cooldownText.transform.parent!.gameObject;
        control.runningBadge.SetActive(false);
        control.cooldownBadge.SetActive(false);
    }
}
