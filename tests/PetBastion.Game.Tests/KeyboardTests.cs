/*
 * Sends simulated key presses to the gameplay scene and checks what they do to popups, purchases
 * and the first-run privacy notice. The tests that use keys start the scene through ScreenKit, let
 * two frames pass, call Press and then read the popup stack or count the pets on the board. The
 * tutorial test sends no key: it lets game time run and checks that the demonstration starts only
 * once the notice is accepted.
 */
using PetBastion.Engine;
using PetBastion.Game.Data;
using PetBastion.Game.Screens;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The desktop keys on the real gameplay scene, and the tutorial waiting for the first-run questions.</summary>
public sealed class KeyboardTests : AdsTest
{
    /// <summary>
    /// Takes two steps of game time, one with the key down and one with it up. Without the release,
    /// a second Press of the same key would begin with the key already held.
    /// </summary>
    private static void Press(Key key)
    {
        Input.SetKey(key, true);
        World.Tick(GameTest.Step);
        Input.SetKey(key, false);
        World.Tick(GameTest.Step);
    }

    /// <summary>
    /// Counts Active cells only, so a gift box on the board is not taken for a bought pet.
    /// </summary>
    private static int Pets()
    {
        int n = 0;
        foreach (var cell in ScreenKit.Data.board.data)
        {
            if (cell.SquareType == Square.Type.Active)
                n++;
        }
        return n;
    }

    [Fact]
    public void EscapeOpensThePausePopupAndClosesIt()
    {
        ScreenKit.Start(new GameData());
        Frames(2);
        Press(Key.Escape);
        var pause = ScreenKit.Current<PausePopup>();
        Assert.NotNull(pause);
        ScreenTestKit.Seconds(0.3f);

        Press(Key.Escape);
        ScreenTestKit.Seconds(0.3f);
        // The reference was taken before the second Escape, so this asks about the very popup that
        // was open.
        Assert.False(pause!.IsAlive);
        Assert.Null(ScreenKit.Stack.Current);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void EscapeDismissesAOneButtonNoticeButLeavesAScreenThatWantsAnAnswer()
    {
        ScreenKit.Start(new GameData());
        Frames(2);
        ScreenKit.Stack.Show<YesNoPopup>(out var notice, null, false, false);
        notice!.SetContent("OK", null, "No more space!", null, null);
        ScreenTestKit.Seconds(0.3f);
        Press(Key.Escape);
        ScreenTestKit.Seconds(0.3f);
        Assert.False(notice.IsAlive);

        ScreenKit.Stack.Show<WinUI>();
        ScreenTestKit.Seconds(0.3f);
        Press(Key.Escape);
        ScreenTestKit.Seconds(0.3f);
        Assert.NotNull(ScreenKit.Current<WinUI>());
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.B)]
    public void SpaceOrBBuysWithTheMainButtonOnlyWhenItCouldBeTapped(Key key)
    {
        ScreenKit.Start(new GameData { coin = 500 });
        Frames(2);
        double coins = ScreenKit.Data.Coin.Value;
        Press(key);
        Assert.Equal(1, Pets());
        Assert.True(ScreenKit.Data.Coin.Value < coins);

        // Under a popup the key buys nothing.
        Press(Key.Escape);
        Press(key);
        Assert.Equal(1, Pets());
        Press(Key.Escape);
        ScreenTestKit.Seconds(0.3f);

        // Without the coins the button is grey and so is the key.
        ScreenKit.Data.coin = 0;
        // The coin field was set directly, so the change is announced by hand to whatever listens
        // for it.
        EventDispatcher.Instance.Dispatch(EventKey.OnCoinChanged);
        Frames(1);
        Press(key);
        Assert.Equal(1, Pets());
    }

    [Fact]
    public void KeysLeaveThePrivacyNoticeAlone()
    {
        // With the key gone, the scene starts as if the privacy notice had not been answered yet.
        PrefsStore.Current.DeleteKey(PrivacyStatement.Key);
        ScreenKit.Start(new GameData());
        Frames(2);
        Press(Key.Escape);
        Press(Key.Space);
        Assert.Null(ScreenKit.Stack.Current);
        Assert.Equal(0, Pets());
    }

    [Fact]
    public void TheTutorialsDemonstrationWaitsForThePrivacyNoticeAndTheConsentForm()
    {
        PrefsStore.Current.DeleteKey(PrivacyStatement.Key);
        ScreenKit.Start(new GameData());
        ScreenKit.Stack.Show<TutorialPopup>(out var tutorial, null, false, true);
        // Eight seconds outlast the 1.2 + 4.5 = 5.7 seconds allowed after Accept below, so a
        // demonstration that did not wait would have shown itself by now.
        ScreenTestKit.Seconds(8f);
        Assert.Equal(0f, tutorial!.s1!.transform.localScale.X, 3);
        Assert.False(tutorial.ok!.activeSelf);

        EngineObject.FindObjectOfType<PrivacyStatement>()!.Accept();
        ScreenTestKit.Seconds(1.2f);
        Assert.True(tutorial.s1.transform.localScale.X > 0.5f, "the demonstration has begun");
        ScreenTestKit.Seconds(4.5f);
        Assert.True(tutorial.ok.activeSelf);
    }
}
