namespace PetBastion.Engine;

/// <summary>Text in the 3D scene (floating damage numbers, coin amounts), drawn facing the camera.</summary>
public sealed class TextMesh : Renderer
{
    private string shown = "";

    // PERF: numbers that change every hit are written here instead of into a new string each time.
    private char[] chars = Array.Empty<char>();
    private int charCount;
    private bool fromChars;

    /// <summary>The text; reading it after <see cref="SetText"/> makes its string once.</summary>
    public string text
    {
        get
        {
            if (fromChars)
            {
                shown = new string(chars, 0, charCount);
                fromChars = false;
            }
            return shown;
        }
        set
        {
            shown = value ?? "";
            fromChars = false;
        }
    }

    /// <summary>What is drawn: the same characters as <see cref="text"/>, without making a string.</summary>
    public ReadOnlySpan<char> Chars => fromChars ? chars.AsSpan(0, charCount) : shown.AsSpan();

    /// <summary>Copies <paramref name="value"/> into the kept buffer; allocates only when it outgrows it.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.Length > chars.Length)
            chars = new char[Math.Max(value.Length, 16)];
        value.CopyTo(chars);
        charCount = value.Length;
        fromChars = true;
    }

    public Color color = Color.white;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;

    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool bold = true;
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);

    /// <summary>Outline width as a share of the line height; 0 for none.</summary>
    public float outlineWidth = 0.08f;

    /// <summary>Face the camera (the default) instead of following the object's rotation.</summary>
    public bool billboard = true;
}
