/*
 * Lays out the settings frame as a grid of two columns and three rows of buttons, with the version
 * text at the bottom. CreateTemplate hands Build to the kit, and Build binds each button to a
 * method of the popup it receives, so a handler can be filled in without touching the layout.
 */
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>The settings frame. Its six buttons are placeholders: none of them does anything yet.</summary>
public class SettingUI : MonoFrame
{
    public static readonly Vector2 Size = new(880f, 1000f);

    public void OpenFacebook()
    {
    }

    public void OpenTwitter()
    {
    }

    public void MoreGame()
    {
    }

    public void LeaderBoard()
    {
    }

    public void Language()
    {
    }

    public void Rate()
    {
    }

    public static Template CreateTemplate() => PopupKit.Template<SettingUI>(Build);

    private static void Build(SettingUI popup)
    {
        var parts = PopupKit.Frame(popup, Size, "SETTINGS", ButtonStyle.Purple);
        var face = parts.Content;
        var buttonSize = new Vector2(360f, 150f);
        // Half the distance between column centres: with buttons 360 wide, centres at -195 and 195
        // leave a gap of 30 between the columns.
        const float Column = 195f;
        const float Top = 230f;
        // Each row sits this far below the one before: 230, 25 and -180. Buttons 150 high leave 55
        // between rows, so a taller button needs a larger step.
        const float Row = 205f;
        PopupKit.Button(face, "Facebook", "FACEBOOK", ButtonStyle.Blue, new Vector2(-Column, Top), buttonSize, popup.OpenFacebook, fontSize: 50);
        PopupKit.Button(face, "Twitter", "TWITTER", ButtonStyle.Teal, new Vector2(Column, Top), buttonSize, popup.OpenTwitter, fontSize: 50);
        PopupKit.Button(face, "MoreGame", "MORE GAMES", ButtonStyle.Orange, new Vector2(-Column, Top - Row), buttonSize, popup.MoreGame, fontSize: 50);
        PopupKit.Button(face, "LeaderBoard", "RANKING", ButtonStyle.Purple, new Vector2(Column, Top - Row), buttonSize, popup.LeaderBoard,
            Sprite.Art("crown", new Vector2(100f, 100f)), fontSize: 50);
        PopupKit.Button(face, "Language", "LANGUAGE", ButtonStyle.Green, new Vector2(-Column, Top - Row * 2f), buttonSize, popup.Language, fontSize: 50);
        PopupKit.Button(face, "Rate", "RATE US", ButtonStyle.Yellow, new Vector2(Column, Top - Row * 2f), buttonSize, popup.Rate,
            PopupKit.StarArt, fontSize: 50);
        PopupKit.Label(face, "Version", "Pet Bastion " + Application.version, 36, new Vector2(0f, 60f), new Vector2(600f, 60f),
            PopupKit.InkSoft, anchor: Ui.Bottom);
    }
}
