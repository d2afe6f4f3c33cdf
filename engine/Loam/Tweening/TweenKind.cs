namespace Loam.Tweening;

/// <summary>What a tween writes. Decides how the start value is read and how a step is applied.</summary>
internal enum TweenKind : byte
{
    Empty,
    Sequence,

    FloatAction,
    FloatState,
    Vector2Action,
    Vector2State,
    Vector3Action,
    Vector3State,
    ColorAction,
    ColorState,
    QuaternionAction,
    QuaternionState,
    ShakeVector3State,

    Position,
    LocalPosition,
    PositionX,
    PositionY,
    PositionZ,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    Jump,
    LocalJump,
    LocalScale,
    Rotation,
    LocalRotation,
    RotateBy,
    LocalRotateBy,
    ShakePosition,
    ShakeRotation,
    ShakeScale,

    MaterialColor,
    MaterialAlpha,
    MaterialPropertyColor,
    MaterialPropertyAlpha,

    GraphicColor,
    GraphicAlpha,
    ImageFill,
    GroupAlpha,
    SliderValue,
    AnchoredPosition,
}
