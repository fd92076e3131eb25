namespace Ferrox.Platform.Tweens;

/// <summary>What a tween writes each step.</summary>
internal enum TweenKind
{
    /// <summary>World position of a transform.</summary>
    Move,

    /// <summary>Local position of a transform.</summary>
    MoveLocal,

    /// <summary>Local x only; y and z are left to others.</summary>
    MoveLocalX,

    /// <summary>Local y only; x and z are left to others.</summary>
    MoveLocalY,

    /// <summary>Local scale of a transform.</summary>
    Scale,

    /// <summary>Local scale oscillating around its start (see <see cref="PunchCurve"/>).</summary>
    PunchScale,

    FadeImage,
    FadeLabel,
    FadeGroup,
    FadeSprite,

    /// <summary>A material's colour, written outright.</summary>
    MaterialColor,

    /// <summary>A material's colour, added to whatever else tints it (see <see cref="ColorBlend"/>).</summary>
    BlendColor,

    /// <summary>A label's visible character count, from none to all.</summary>
    Reveal,

    /// <summary>A number handed to a callback.</summary>
    Value,
}
