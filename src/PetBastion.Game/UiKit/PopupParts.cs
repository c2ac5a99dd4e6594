namespace PetBastion.Game.UiKit;

/// <summary>What <see cref="PopupKit.Frame"/> built, for the popup's own content to hang from.</summary>
public sealed class PopupParts(RectTransform root, Image fade, RectTransform body, RectTransform content)
{
    /// <summary>The popup's own object, stretched over the stack.</summary>
    public RectTransform Root { get; } = root;

    /// <summary>The dimmer (the frame's <c>fadeC</c>).</summary>
    public Image Fade { get; } = fade;

    /// <summary>The part that pops in and out (the frame's <c>mainC</c>).</summary>
    public RectTransform Body { get; } = body;

    /// <summary>The light inner face of the panel, where the popup's content goes.</summary>
    public RectTransform Content { get; } = content;

    /// <summary>The title on the ribbon, when the popup has one.</summary>
    public Text? Title { get; internal set; }

    /// <summary>The round close button on the panel's corner, when the popup has one.</summary>
    public RippleButton? Close { get; internal set; }
}
