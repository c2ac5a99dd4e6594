using PetBastion.Game.Content;

namespace PetBastion.Game.Level;

/// <summary>Scene tool: shows every pet level of the first theme side by side, six to a row.</summary>
public class PetViewer : Component
{
    public const int PerRow = 6;

    /// <summary>Spacing: x between neighbours, y between rows.</summary>
    public Vector2 offset = new(1.5f, 1.5f);

    protected override void Start()
    {
        Theme theme;
        try
        {
            theme = ThemeResource.Instance.CurrentTheme;
        }
        catch (System.InvalidOperationException e)
        {
            Log.Warning("PetViewer: " + e.Message);
            return;
        }
        var pets = theme.sprites;
        for (int i = 0; i < pets.Count; i++)
        {
            var prefab = pets[i].prefab;
            if (prefab is null)
                continue;
            var model = prefab.Instantiate(transform);
            model.transform.localPosition = new Vector3(offset.X * (i % PerRow), offset.Y * (i / PerRow), 0f);
        }
    }
}
