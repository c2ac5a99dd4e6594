namespace PetBastion.Engine;

/// <summary>A picture (or a plain or rounded panel) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>For horizontal fills 0 = from the left, 1 = from the right; vertical 0 = bottom; radial 0 = top.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    private float fillAmount_ = 1f;

    /// <summary>The shown share of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => fillAmount_;
        set => fillAmount_ = Mathf.Clamp01(value);
    }

    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
            return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.size;
    }

    public Image()
    {
        raycastTarget = true;
    }
}
