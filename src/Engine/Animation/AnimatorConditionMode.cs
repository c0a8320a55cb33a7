namespace PlayIsles.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A trigger or bool is set (a number is non-zero).</summary>
    If,

    /// <summary>A trigger or bool is not set (a number is zero).</summary>
    IfNot,

    /// <summary>A number is greater than the threshold.</summary>
    Greater,

    /// <summary>A number is less than the threshold.</summary>
    Less,

    /// <summary>A number equals the threshold.</summary>
    Equal,

    /// <summary>A number differs from the threshold.</summary>
    NotEqual,
}
