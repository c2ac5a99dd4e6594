/*
 * Shows the small popups and the privacy notice on a real canvas and checks what they display,
 * store and open. The constructor builds the canvas and the popup stack, registers the templates
 * and sends opened addresses to a list. Most tests call Open, which shows a popup and waits out
 * its animation, then tap or call a handler, and end with AssertClosed. The privacy notice takes
 * another path: Overlays.AddToCanvas puts it on the canvas, and Find looks it up after a frame.
 */
using System.Collections.Generic;
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Reporting;
using PetBastion.Game.Screens;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;
using static PetBastion.Game.Tests.ScreenTestKit;

namespace PetBastion.Game.Tests;

/// <summary>The small popups on a real canvas and popup stack, shown from their registered templates.</summary>
public sealed class PopupTests : GameTest
{
    private readonly Canvas canvas;
    private readonly StackUI stack;
    /// <summary>
    /// Collects the addresses the game asks to open, in order, so no browser starts and a repeated
    /// opening shows as a second entry.
    /// </summary>
    private readonly List<string> opened = new();

    /// <summary>
    /// The templates must be registered before a test shows a popup, as the stack builds each one
    /// from its template.
    /// </summary>
    public PopupTests()
    {
        // These tests meet the privacy notice as a first-time player does.
        PrefsStore.Current.DeleteKey("PrivacyStatement");
        (canvas, stack) = BuildCanvas();
        PopupTemplates.Register();
        Application.UrlOpener = opened.Add;
    }

    /// <summary>
    /// Both hooks are static, so they would otherwise carry this test's list and record into the
    /// next one.
    /// </summary>
    public override void Dispose()
    {
        Application.UrlOpener = null;
        Settings.RunningGameData = static () => null;
        base.Dispose();
    }

    /// <summary>
    /// With pauseCurrent false, the popup below stays active. The wait uses up 0.3 s of game time,
    /// so a test that times something from the first frame calls stack.Show itself.
    /// </summary>
    private T Open<T>(bool pauseCurrent = true) where T : MonoFrame
    {
        stack.Show<T>(out var popup, null, false, pauseCurrent);
        Assert.NotNull(popup);
        // Past the opening animation, so taps land where the buttons are drawn.
        Seconds(0.3f);
        return popup!;
    }

    /// <summary>
    /// Expects an empty stack, so it fits only a popup with nothing below it. The wait covers the
    /// closing animation, after which the popup must be destroyed and not just hidden.
    /// </summary>
    private void AssertClosed(MonoFrame popup)
    {
        Seconds(0.3f);
        Assert.False(popup.IsAlive);
        Assert.Null(stack.Current);
    }

    /// <summary>
    /// The names make each popup a test case of its own. A new one needs an arm in the switch below
    /// too, as the default arm opens RateMePopup.
    /// </summary>
    public static TheoryData<string> PopupKinds => new()
    {
        nameof(NewPetPopup), nameof(TutorialPopup), nameof(YesNoPopup), nameof(NotificationPopup), nameof(SettingUI), nameof(RateMePopup),
    };

    [Theory]
    [MemberData(nameof(PopupKinds))]
    public void Every_popup_is_registered_with_its_frame_and_closes_by_its_close_control(string kind)
    {
        RegisterPets();
        var data = DataTestKit.Board((1, Square.Type.Active));
        Settings.RunningGameData = () => data;
        MonoFrame popup = kind switch
        {
            nameof(NewPetPopup) => Open<NewPetPopup>(),
            nameof(TutorialPopup) => Open<TutorialPopup>(),
            nameof(YesNoPopup) => Open<YesNoPopup>(),
            nameof(NotificationPopup) => Open<NotificationPopup>(),
            nameof(SettingUI) => Open<SettingUI>(),
            _ => Open<RateMePopup>(),
        };
        // A template is registered under its type name twice, as in SettingUI/SettingUI.
        Assert.True(Resources.Contains(kind + "/" + kind));
        Assert.NotNull(popup.fadeC);
        Assert.NotNull(popup.mainC);
        // A scale of 1 means that the opening animation has run to its end.
        Assert.Equal(1f, popup.mainC!.localScale.X, 3);
        Assert.Same(popup, stack.Current);

        popup.OnCloseButtonClicked();
        AssertClosed(popup);
    }

    /// <summary>
    /// Each button follows its own text, whatever the other one does, so a popup with no buttons is
    /// possible as well.
    /// </summary>
    [Theory]
    [InlineData("OK", null, true, false)]
    [InlineData("YES", "", true, true)]
    [InlineData("YES", "NO", true, true)]
    [InlineData(null, "NO", false, true)]
    [InlineData(null, null, false, false)]
    public void SetContent_shows_a_button_exactly_when_its_text_is_not_null(string? yes, string? no, bool yesShown, bool noShown)
    {
        var popup = Open<YesNoPopup>(pauseCurrent: false);
        popup.SetContent(yes, no, "Sure?", null, null);

        Assert.Equal(yesShown, popup.ButtonYes!.activeSelf);
        Assert.Equal(noShown, popup.ButtonNo!.activeSelf);
        Assert.Equal("Sure?", popup.title!.text);
        Assert.Equal(yes ?? "", popup.yesText!.text);
        // The no button's caption is its own, whatever noText says.
        Assert.Equal(YesNoPopup.NoText, PopupKit.LabelOf(popup.ButtonNo.GetComponent<RippleButton>()!)!.text);
    }

    [Fact]
    public void The_no_more_space_message_has_only_OK_and_tapping_it_just_closes()
    {
        // Shown with pauseCurrent false, the message leaves the settings active below it, and
        // closing it returns to them. AssertClosed does not fit here, since the stack is not empty
        // afterwards.
        var below = Open<SettingUI>();
        stack.Show<YesNoPopup>(out var popup, null, false, false);
        popup!.SetContent("OK", null, "No more space!", null, null);
        Seconds(0.3f);

        Assert.True(below.gameObject.activeSelf);
        Assert.False(popup.ButtonNo!.activeSelf);
        Assert.Equal("OK", popup.yesText!.text);
        Assert.Equal("No more space!", popup.title!.text);

        // The yes action is null here, so the tap must close the popup without calling anything.
        Tap(popup.ButtonYes!.transform);
        Seconds(0.3f);
        Assert.False(popup.IsAlive);
        Assert.Same(below, stack.Current);
        Assert.True(below.gameObject.activeSelf);
    }

    [Fact]
    public void Yes_and_no_run_their_own_action_once_and_the_actions_are_gone_after_closing()
    {
        int yes = 0, no = 0;
        var popup = Open<YesNoPopup>(pauseCurrent: false);
        popup.SetContent("YES", "NO", "Buy it?", () => yes++, () => no++);

        Tap(popup.ButtonYes!.transform);
        // A second tap while the popup shrinks away must not buy twice.
        popup.Yes();
        popup.No();
        Assert.Equal((1, 0), (yes, no));
        AssertClosed(popup);

        // A fresh popup gets its own actions. Only the count of no goes up, so nothing is left
        // over from the first one.
        var second = Open<YesNoPopup>(pauseCurrent: false);
        second.SetContent("YES", "NO", "Buy it?", () => yes++, () => no++);
        Tap(second.ButtonNo!.transform);
        Assert.Equal((1, 1), (yes, no));
        AssertClosed(second);
    }

    [Fact]
    public void Notification_confirm_closes_it_and_its_listener_goes_with_the_dismissal()
    {
        var popup = Open<NotificationPopup>();
        popup.UpdateUI("Saved", "Your pets are safe.");
        Assert.Equal("Saved", popup.title!.text);
        Assert.Equal("Your pets are safe.", popup.status!.text);
        // Kept in a variable, as the button's listeners are still checked after the popup is gone.
        var confirm = popup.confirmButton!;
        Assert.Single(confirm.onClick);

        Tap(confirm.transform);
        Seconds(0.3f);
        Assert.False(popup.IsAlive);
        Assert.Empty(confirm.onClick);
    }

    [Fact]
    public void Tutorial_shows_ok_after_five_seconds_and_closing_it_marks_the_tutorial_done()
    {
        RegisterPets();
        // Does not use Open, whose wait would eat into the five seconds. The checks at 4.9 s and
        // 5.15 s close in on the moment OK appears.
        stack.Show<TutorialPopup>(out var popup, null, false, true);
        var tutorial = popup!;

        Seconds(4.9f);
        Assert.False(tutorial.ok!.activeSelf);
        Assert.False(tutorial.tutorial!.activeSelf);
        Seconds(0.25f);
        Assert.True(tutorial.ok.activeSelf);
        Assert.True(tutorial.tutorial.activeSelf);

        // The merge played out: the first pair and the moved pet are gone, the final pet stands.
        Assert.Equal(0f, tutorial.s1!.color.a, 3);
        Assert.Equal(0f, tutorial.s11!.color.a, 3);
        Assert.Equal(0f, tutorial.s12!.transform.localScale.X, 3);
        Assert.Equal(1f, tutorial.s22!.transform.localScale.X, 2);
        Assert.Equal(0f, tutorial.s2!.transform.localPosition.X, 2);
        // Seeing the whole tutorial is not enough: it counts as done only when it is closed.
        Assert.False(Settings.Tutorial);

        Tap(tutorial.ok.transform);
        Assert.True(Settings.Tutorial);
        Assert.Equal(1, PrefsStore.Current.GetInt(Settings.TUTORIAL));
        AssertClosed(tutorial);
    }

    [Fact]
    public void Tutorial_closed_by_the_stack_route_is_also_done()
    {
        RegisterPets();
        var tutorial = Open<TutorialPopup>();
        // Any path through the close control counts, even before OK shows.
        tutorial.OnCloseButtonClicked();
        Assert.True(Settings.Tutorial);
        AssertClosed(tutorial);
    }

    [Fact]
    public void New_pet_popup_shows_and_reports_the_best_pet_on_the_board_when_it_starts()
    {
        var theme = RegisterPets();
        var sdk = new RecordingSdk();
        // Must be in place before the popup starts, as the report is sent then.
        Analytics.Sdk = sdk;
        // A box of a higher level does not count; the best pet that shows is level 4.
        var data = DataTestKit.Board((2, Square.Type.Active), (5, Square.Type.Box), (4, Square.Type.Active), (0, Square.Type.None));
        Settings.RunningGameData = () => data;

        stack.Show<NewPetPopup>(out var shown, null, false, true);
        var popup = shown!;
        // The board changes before the popup's first frame: what counts is the board when it starts.
        data.board.data[0].Set(5, Square.Type.Active);
        Seconds(0.1f);

        // The best active pet was level 4 when the popup was shown; the change makes it 5. Levels
        // count from 0 and the label from 1, so level 5 reads LEVEL 6.
        Assert.Equal(5, popup.ShownLevel);
        Assert.Same(theme.sprites[5].icon, popup.icon!.sprite);
        Assert.Equal("LEVEL 6", popup.levelText!.text);
        Assert.Equal("Pet5", popup.Model!.name);
        var report = Assert.Single(sdk.Events, e => e.name == "max_tower_level");
        Assert.Equal(5, report.parameters["level"]);

        var animator = popup.Model.GetComponent<Animator>()!;
        // Consuming a trigger clears it. The Fire found a second later is therefore a new one,
        // which shows that the model goes on through Idle to Fire again.
        Assert.True(animator.ConsumeTrigger("Fire"));
        Assert.False(animator.IsTriggerSet("Idle"));
        Seconds(1.05f);
        Assert.True(animator.ConsumeTrigger("Idle"));
        Assert.True(animator.ConsumeTrigger("Fire"));

        popup.OnCloseButtonClicked();
        AssertClosed(popup);
        Assert.False(popup.Model.IsAlive);
    }

    /// <summary>
    /// The second call comes while the popup is closing. It must add no second address to the list.
    /// </summary>
    [Fact]
    public void Rating_opens_the_store_page_once_sets_RATED_and_closes()
    {
        var popup = Open<RateMePopup>();
        Assert.False(Settings.Rated);

        popup.Rate();
        popup.Rate();

        Assert.Equal(new[] { Settings.StorePageAddress }, opened);
        Assert.Equal(1, PrefsStore.Current.GetInt(Settings.RATED));
        AssertClosed(popup);
    }

    [Fact]
    public void Settings_buttons_do_nothing_but_click()
    {
        var popup = Open<SettingUI>();
        var buttons = new List<RippleButton>();
        popup.GetComponentsInChildren(buttons);
        int taps = 0;
        foreach (var b in buttons)
        {
            if (b.name == "Close")
                continue;
            Tap(b.transform);
            taps++;
        }
        Assert.Equal(6, taps);
        Assert.Empty(opened);
        Assert.Same(popup, stack.Current);
        Assert.True(popup.gameObject.activeSelf);
    }

    /// <summary>
    /// A null row stores nothing, as for a new player. Any stored number other than 1, such as 2,
    /// still shows the notice. The value has to be stored before the notice is added, as it is read
    /// at the start.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Privacy_notice_shows_at_start_until_the_stored_integer_is_1(int? stored, bool shown)
    {
        if (stored is int v)
            PrefsStore.Current.SetInt(PrivacyStatement.Key, v);
        Overlays.AddToCanvas(canvas.transform);
        Frames(1);

        var notice = Find<PrivacyStatement>();
        Assert.Equal(shown, notice.popup!.activeSelf);
        if (shown)
            Assert.Equal(PrivacyStatement.DefaultContent, notice.contentUI!.text);
        // Over everything else on the canvas.
        Assert.Equal(canvas.transform.childCount - 1, notice.transform.GetSiblingIndex());
    }

    /// <summary>
    /// The answer is stored at the tap, before the notice disappears: it is still active right
    /// afterwards and gone 0.15 s later. Leaving the game in between would not bring it back.
    /// </summary>
    [Fact]
    public void Accepting_the_privacy_notice_stores_1_and_hides_it_for_good()
    {
        Overlays.AddToCanvas(canvas.transform);
        Frames(1);
        var notice = Find<PrivacyStatement>();
        Tap(notice.popup!.transform.Find("Main/Face/Accept")!);

        Assert.True(PrivacyStatement.Accepted);
        Assert.True(PrefsStore.Current.TryGet(PrivacyStatement.Key, out var value));
        Assert.Equal(PrefKind.Int, value.Kind);
        Assert.Equal(1, value.Int);
        Assert.True(notice.popup.activeSelf);
        Seconds(0.15f);
        Assert.False(notice.popup.activeSelf);

        // The next start of the scene does not show it again.
        Find<PrivacyStatement>().gameObject.SetActive(false);
        Overlays.AddToCanvas(canvas.transform);
        Frames(1);
        Assert.False(Find<PrivacyStatement>().popup!.activeSelf);
    }

    [Fact]
    public void The_policy_link_opens_the_configured_address()
    {
        // Set before the notice is added, because the notice takes its link from this default.
        PrivacyStatement.DefaultLink = "https://studio.example.com/privacy";
        Overlays.AddToCanvas(canvas.transform);
        Frames(1);
        var notice = Find<PrivacyStatement>();
        Assert.Equal(PrivacyStatement.DefaultLink, notice.link);
        Tap(notice.popup!.transform.Find("Main/Face/Link")!);
        Assert.Equal(new[] { "https://studio.example.com/privacy" }, opened);
    }

    /// <summary>
    /// The link object stays part of the notice and is only inactive, so Find on the transform
    /// still returns it.
    /// </summary>
    [Fact]
    public void Without_a_configured_address_the_notice_shows_no_link()
    {
        PrivacyStatement.DefaultLink = "";
        Overlays.AddToCanvas(canvas.transform);
        Frames(1);
        var notice = Find<PrivacyStatement>();
        Assert.False(notice.popup!.transform.Find("Main/Face/Link")!.gameObject.activeSelf);
    }

    /// <summary>
    /// The exclamation mark checks nothing at run time. If there is no such component, the caller
    /// gets null and fails at its first use.
    /// </summary>
    private static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>()!;
}
