using PetBastion.Game.Content;

namespace PetBastion.Game.Shop;

/// <summary>The shop's list: one entry per pet level of the current theme, in order.</summary>
public class PetsView : View
{
    public override List<object>? GetData()
    {
        var list = new List<object>();
        try
        {
            var sprites = ThemeResource.Instance.CurrentTheme.sprites;
            for (int i = 0; i < sprites.Count; i++)
                list.Add(sprites[i]);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning("PetsView: " + e.Message + "; the shop is empty");
        }
        return list;
    }
}
