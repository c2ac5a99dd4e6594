namespace PetBastion.Engine;

/// <summary>What a tween writes to; the tween's update switches on it instead of calling a closure.</summary>
internal enum TweenKind
{
    Move,
    LocalMove,
    LocalMoveY,
    Rotate,
    LocalRotate,
    Scale,
    AnchorPos,
    SizeDelta,
    MaterialColor,
    MaterialFade,
    MaterialFloat,
    MaterialPropertyColor,
    GraphicColor,
    GraphicFade,
    ImageFill,
    CanvasGroupFade,
    SpriteColor,
    SpriteFade,
    TextMeshColor,
    TextMeshFade,
    Float,
    Vector,
    Color,
    ShakePosition,
    ShakeScale,
}
