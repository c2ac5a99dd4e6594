namespace PetBastion.Kitbase;

/// <summary>
/// Switches between the panels of one screen. Remembers the open tab while it lives and opens it
/// again each time it becomes active.
/// </summary>
public class TabManager : Component
{
    public List<Tab> tabs = new();

    private Tab? currentTab;

    protected override void OnEnable()
    {
        if (tabs.Count == 0)
            return;
        SetUp();
        HideAllTab();
        if (currentTab is not null)
        {
            OpenTab(currentTab.id);
        }
        else
        {
            var first = tabs[0];
            if (first is not null)
                OpenTab(first.id);
        }
    }

    public void SetUp()
    {
        for (int i = 0; i < tabs.Count; i++)
            tabs[i]?.SetUp(this);
    }

    public void HideAllTab()
    {
        for (int i = 0; i < tabs.Count; i++)
            tabs[i]?.OnHide();
    }

    /// <summary>Closes the open tab and opens the first one with this id (none if no tab has it).</summary>
    public void OpenTab(string id)
    {
        currentTab?.Dismiss();
        currentTab = null;
        for (int i = 0; i < tabs.Count; i++)
        {
            var tab = tabs[i];
            if (tab is not null && string.Equals(tab.id, id, StringComparison.Ordinal))
            {
                currentTab = tab;
                break;
            }
        }
        currentTab?.Show();
    }
}
