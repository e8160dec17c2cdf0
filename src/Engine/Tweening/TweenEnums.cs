namespace Sumway.Engine.Tweening;

/// <summary>Shape of a tween's progress over one loop (Penner's set).</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>What a tween does at the end of each loop but the last.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start.</summary>
    Restart,
    /// <summary>Plays the next loop backwards, and so on.</summary>
    Yoyo,
    /// <summary>Goes on from the end, adding the change again.</summary>
    Incremental,
}

/// <summary>Which clock advances a tween.</summary>
public enum TweenUpdate
{
    /// <summary>Game time, once per frame.</summary>
    Normal,
    /// <summary>Unscaled time, once per frame; runs on while the time scale is 0.</summary>
    Unscaled,
    /// <summary>The fixed delta, once per fixed step.</summary>
    Fixed,
}

/// <summary>How a rotation given as Euler angles is reached.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target rotation.</summary>
    Fast,
    /// <summary>Each Euler angle runs from its start value to the given one, so turns beyond 360° are kept.</summary>
    FastBeyond360,
    /// <summary>Adds the angles to the start rotation about the parent's (or world) axes.</summary>
    WorldAxisAdd,
    /// <summary>Adds the angles to the start rotation about the object's own axes.</summary>
    LocalAxisAdd,
}
