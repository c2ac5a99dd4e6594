namespace PetBastion.Kitbase;

/// <summary>A tab's button: opens its panel through the owning <see cref="TabManager"/>.</summary>
public class Tab : TabMonoView
{
    /// <summary>The tab's key.</summary>
    public string id = "";

    /// <summary>The panel this tab shows.</summary>
    public TabMonoView? tabView;

    private TabManager? tabManager;

    public override void Show()
    {
        if (tabView is null)
            return;
        tabView.gameObject.SetActive(true);
        tabView.Show();
    }

    public override void Dismiss()
    {
        if (tabView is null)
            return;
        tabView.Dismiss();
        tabView.gameObject.SetActive(false);
    }

    /// <summary>Hides the panel without its own dismissal.</summary>
    public override void OnHide()
    {
        if (tabView is not null)
            tabView.gameObject.SetActive(false);
    }

    public virtual void SetUp(TabManager tabManager) => this.tabManager = tabManager;

    /// <summary>Bound to the tab's button.</summary>
    public virtual void OnClick()
    {
        if (tabManager is null)
        {
            Log.Warning("Tab " + id + " was clicked before its tab set was set up");
            return;
        }
        tabManager.OpenTab(id);
    }
}
