namespace PlayIsles.Engine.UI;

/// <summary>What a <see cref="PersistentCall"/> hands the method it calls.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The kinds of value are named as documents write them.")]
public enum PersistentArgument
{
    /// <summary>Nothing: the method takes no parameter.</summary>
    None,

    String,

    Int,

    Float,

    Bool,

    /// <summary>An asset (a sound clip, a sprite, a template...): the method takes one parameter of an asset type.</summary>
    Asset,

    /// <summary>The event's own value (a toggle's new state, a slider's value, a field's text).</summary>
    Dynamic,
}
