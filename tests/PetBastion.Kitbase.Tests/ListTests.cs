/*
 * Checks how a list view turns its data into entry objects. NumberView hands out whatever list the
 * test put in its data field, and NumberItem records what it was filled with and when. SetUpList
 * configures the view while its object is inactive and activates it last, so that activation
 * generates the first set of entries. The tests then change the data or the template and either
 * call Generate or switch the object off and on. Where entries are replaced, one frame is stepped
 * before the old ones are checked, so that their removal has taken effect.
 */
using System.Collections.Generic;
using PetBastion.Engine;
using Xunit;

namespace PetBastion.Kitbase.Tests;

public sealed class ListTests : KitbaseTest
{
    public sealed class NumberView : View
    {
        public List<object>? data;

        public override List<object>? GetData() => data;
    }

    public sealed class NumberItem : Item
    {
        public object? Shown;
        public object? ShownWhenEnabled;

        public int Index => index;

        public View? Owner => view;

        public override void UpdateUI(View view, object data)
        {
            base.UpdateUI(view, data);
            Shown = data;
        }

        /// <summary>
        /// Copies Shown at the moment of waking, so a value here proves that UpdateUI ran before
        /// the entry was enabled. Had the entry woken first, this would stay null.
        /// </summary>
        protected override void OnEnable() => ShownWhenEnabled = Shown;
    }

    private NumberView view = null!;
    private Transform content = null!;

    private void SetUpList(List<object>? data)
    {
        // An inactive entry template, as lists usually keep theirs: the list itself wakes each entry.
        var entry = new Template("entry", go => go.AddComponent<NumberItem>());
        entry.SetActive(false);

        var go = new GameObject("list");
        // Template, parent and data have to be in place before the view wakes, because waking is
        // what generates the entries.
        go.SetActive(false);
        view = go.AddComponent<NumberView>();
        content = new GameObject("content").transform;
        content.SetParent(go.transform, false);
        view.itemPrefab = entry;
        view.parent = content;
        view.data = data;
        go.SetActive(true);
    }

    [Fact]
    public void BecomingActiveMakesOneActiveEntryPerElementInDataOrder()
    {
        SetUpList(new List<object> { "a", "b", "c" });

        Assert.Equal(3, view.Items.Count);
        Assert.Equal(3, content.childCount);
        for (int i = 0; i < 3; i++)
        {
            var item = (NumberItem)view.Items[i];
            Assert.Equal(i, item.Index);
            Assert.Equal(i, view.IndexOf(item));
            Assert.Same(view, item.Owner);
            Assert.Equal(view.data![i], item.Shown);
            // Filled in before it woke.
            Assert.Equal(view.data[i], item.ShownWhenEnabled);
            Assert.True(item.gameObject.activeSelf);
            Assert.Same(content, item.transform.parent);
        }
        // An item that the view did not make has no position in it, which IndexOf reports as -1.
        Assert.Equal(-1, view.IndexOf(new GameObject("stranger").AddComponent<NumberItem>()));
    }

    public static IEnumerable<object?[]> NoEntries => new[]
    {
        new object?[] { null },
        new object?[] { new List<object>() },
    };

    [Theory]
    [MemberData(nameof(NoEntries))]
    public void NoDataOrEmptyDataLeavesNoEntries(List<object>? data)
    {
        SetUpList(data);
        Assert.Empty(view.Items);
        Assert.Equal(0, content.childCount);
    }

    [Fact]
    public void GeneratingTwiceLeavesExactlyOneSet()
    {
        SetUpList(new List<object> { 1, 2 });
        var old = new List<Item>(view.Items);

        // Activation already made two entries, so this call has to replace them; merely adding
        // would leave four.
        view.Generate();
        Frames(1);

        Assert.Equal(2, view.Items.Count);
        Assert.Equal(2, content.childCount);
        Assert.All(old, item => Assert.False(item.IsAlive));
        Assert.Equal(new[] { 0, 1 }, new[] { ((NumberItem)view.Items[0]).Index, ((NumberItem)view.Items[1]).Index });
    }

    [Fact]
    public void HidingAndShowingRebuildsFromTheCurrentData()
    {
        SetUpList(new List<object> { 1, 2 });
        var old = view.Items[0];

        view.gameObject.SetActive(false);
        // The list is swapped while the view is hidden, so the three entries below can come only
        // from a rebuild on activation, not from the two made earlier.
        view.data = new List<object> { 7, 8, 9 };
        view.gameObject.SetActive(true);
        Frames(1);

        Assert.False(old.IsAlive);
        Assert.Equal(3, view.Items.Count);
        Assert.Equal(3, content.childCount);
        Assert.Equal(9, ((NumberItem)view.Items[2]).Shown);
    }

    [Fact]
    public void AMissingOrWrongEntryTemplateIsLoggedNotThrown()
    {
        // Null data keeps the set-up from making entries, so what is checked below comes from the
        // two Generate calls.
        SetUpList(null);
        view.data = new List<object> { 1 };
        using var log = Log.Capture();

        view.itemPrefab = null;
        view.Generate();
        Assert.Empty(view.Items);

        // This template builds an object without an Item component. After a frame no copy of it
        // may remain under the content either, hence the child count of 0.
        view.itemPrefab = new Template("bare", _ => { });
        view.Generate();
        Frames(1);
        Assert.Empty(view.Items);
        Assert.Equal(0, content.childCount);
        // One message for the null template and one for the template without an item.
        Assert.Equal(2, log.Entries.Count);
    }
}
