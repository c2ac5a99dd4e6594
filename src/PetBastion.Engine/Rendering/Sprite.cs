namespace PetBastion.Engine;

public enum SpriteKind
{
    /// <summary>A filled shape drawn by the host (rectangle, rounded panel, circle).</summary>
    Shape = 0,
    /// <summary>A piece of vector art the host draws by name ("coin", "gem", "heart" ...).</summary>
    Art = 1,
    /// <summary>A picture of a model template, rendered by the host (pet icons).</summary>
    Icon = 2,
    /// <summary>An image file under the content folder.</summary>
    Texture = 3,
}

public enum SpriteShape
{
    Rectangle = 0,
    RoundedRect = 1,
    Circle = 2,
    Pill = 3,
}

/// <summary>
/// A picture for images and sprite renderers. Pictures are described, not loaded: the host draws
/// shapes and named art itself and renders icons from model templates.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteKind kind, Vector2 size)
    {
        this.name = name;
        this.kind = kind;
        this.size = size;
    }

    public string name { get; }
    public SpriteKind kind { get; }

    /// <summary>The picture's natural size in canvas units (what "native size" sets).</summary>
    public Vector2 size { get; }

    public SpriteShape shape { get; init; }

    /// <summary>Corner radius of a rounded panel, in canvas units.</summary>
    public float cornerRadius { get; init; }

    /// <summary>Outline drawn around a shape; width 0 for none.</summary>
    public float outlineWidth { get; init; }
    public Color outlineColor { get; init; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>A vertical gradient: the shape's colour at the top is multiplied by this at the bottom.</summary>
    public Color gradientBottom { get; init; } = Color.white;

    /// <summary>The name of the art, or the file path of a texture.</summary>
    public string? art { get; init; }

    /// <summary>The model an icon shows.</summary>
    public Template? model { get; init; }

    /// <summary>Euler angles the icon's model is seen at, and its scale in the picture.</summary>
    public Vector3 modelRotation { get; init; } = new(15f, 200f, 0f);
    public float modelZoom { get; init; } = 1f;

    public static Sprite Rect(string name, Vector2 size) => new(name, SpriteKind.Shape, size) { shape = SpriteShape.Rectangle };

    public static Sprite Rounded(string name, Vector2 size, float radius, float outline = 0f) =>
        new(name, SpriteKind.Shape, size) { shape = SpriteShape.RoundedRect, cornerRadius = radius, outlineWidth = outline };

    public static Sprite Circle(string name, float diameter) =>
        new(name, SpriteKind.Shape, new Vector2(diameter, diameter)) { shape = SpriteShape.Circle };

    public static Sprite Art(string name, Vector2 size)
    {
        lock (ArtNames)
            ArtNames.Add(name);
        return new Sprite(name, SpriteKind.Art, size) { art = name };
    }

    /// <summary>Every art name asked for so far, so the host can check that it paints them all.</summary>
    public static void GetArtNames(List<string> names)
    {
        System.ArgumentNullException.ThrowIfNull(names);
        names.Clear();
        lock (ArtNames)
            names.AddRange(ArtNames);
    }

    // Names only, never cleared: a name asked for once stays one the host must paint.
    private static readonly HashSet<string> ArtNames = new(System.StringComparer.Ordinal);

    public static Sprite Icon(string name, Template model, Vector2 size) => new(name, SpriteKind.Icon, size) { model = model };

    public override string ToString() => name;
}
