namespace MergeTurrets.Engine.Tweening;

/// <summary>
/// How a tween's progress is shaped over its duration. <see cref="Default"/> is what a tween uses
/// when nothing is set: <see cref="OutQuad"/> for single tweens, <see cref="Linear"/> for the time
/// line of a sequence.
/// </summary>
public enum Ease
{
    Default = 0,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InBack,
    OutBack,
    InOutBack,
    OutElastic,
    OutBounce,
}

/// <summary>What a looping tween does at the end of each round.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start values and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,
    /// <summary>Each round continues from where the previous one ended (a move of +1 keeps going up).</summary>
    Incremental,
}
