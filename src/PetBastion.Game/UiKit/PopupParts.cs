namespace PetBastion.Game.UiKit;

/// <summary>What <see cref="PopupKit.Frame"/> built, for the popup's own content to hang from.</summary>
public sealed class PopupParts
{
    public PopupParts(RectTransform root, Image fade, RectTransform body, RectTransform content)
    {
        Root = root;
        Fade = fade;
        Body = body;
        Content = content;
    }

    /// <summary>The popup's own object, stretched over the stack.</summary>
    public RectTransform Root { get; }

    /// <summary>The dimmer (the frame's <c>fadeC</c>).</summary>
    public Image Fade { get; }

    /// <summary>The part that pops in and out (the frame's <c>mainC</c>).</summary>
    public RectTransform Body { get; }

    /// <summary>The light inner face of the panel, where the popup's content goes.</summary>
    public RectTransform Content { get; }

    /// <summary>The title on the ribbon, when the popup has one.</summary>
    public Text? Title { get; internal set; }

    /// <summary>The round close button on the panel's corner, when the popup has one.</summary>
    public RippleButton? Close { get; internal set; }
}
