/*
 * Runs one listener set through the shared event dispatcher before it is attached, while it is
 * attached and after it is detached, with a single list recording what the callbacks heard.
 */
using System.Collections.Generic;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>A view's listeners: on while attached, all off after a detach, whichever callback form each key has.</summary>
public sealed class ListenersTests : GameTest
{
    [Fact]
    public void Attached_keys_call_their_callbacks_and_a_detach_removes_every_one()
    {
        var heard = new List<string>();
        // The first callback serves two keys and ignores event data; the second gets the data sent
        // with its key.
        var listeners = new Listeners()
            .On(() => heard.Add("refresh"), EventKey.DO_MERGE, EventKey.DO_BUY)
            .On(EventKey.OPEN_GIFT, data => heard.Add("gift " + data));
        var events = EventDispatcher.Instance;

        events.Dispatch(EventKey.DO_MERGE);
        Assert.Empty(heard);

        listeners.Attach();
        events.Dispatch(EventKey.DO_MERGE);
        events.Dispatch(EventKey.DO_BUY);
        events.Dispatch(EventKey.OPEN_GIFT, 7);
        Assert.Equal(new[] { "refresh", "refresh", "gift 7" }, heard);

        listeners.Detach();
        events.Dispatch(EventKey.DO_MERGE);
        events.Dispatch(EventKey.DO_BUY);
        events.Dispatch(EventKey.OPEN_GIFT, 8);
        // A callback left on any of the three keys would add a fourth entry.
        Assert.Equal(3, heard.Count);
    }
}
