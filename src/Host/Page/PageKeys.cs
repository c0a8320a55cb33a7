/*
 * Turns a browser key name into an engine key by looking in a fixed table first, then computing
 * letters and digits; PageInput.KeyChange refuses the message when the result is Key.None.
 */
using PlayIsles.Engine.Input;

namespace PlayIsles.Host.Page;

/// <summary>Browser key names (<c>KeyboardEvent.key</c>) to the engine's keys. Escape stands for the device's back key.</summary>
public static class PageKeys
{
    /// <summary>
    /// Ordinal matching is case-sensitive, so "escape" finds nothing here.
    /// </summary>
    private static readonly Dictionary<string, Key> Named = new(StringComparer.Ordinal)
    {
        ["Escape"] = Key.Escape,
        ["Enter"] = Key.Enter,
        [" "] = Key.Space,
        ["Backspace"] = Key.Backspace,
        ["Tab"] = Key.Tab,
        ["Delete"] = Key.Delete,
        ["ArrowLeft"] = Key.Left,
        ["ArrowRight"] = Key.Right,
        ["ArrowUp"] = Key.Up,
        ["ArrowDown"] = Key.Down,
        ["Home"] = Key.Home,
        ["End"] = Key.End,
        ["ContextMenu"] = Key.Menu,
        ["Shift"] = Key.Shift,
        ["Control"] = Key.Control,
        ["Alt"] = Key.Alt,
        ["F1"] = Key.F1,
        ["F2"] = Key.F2,
        ["F3"] = Key.F3,
        ["F4"] = Key.F4,
        ["F5"] = Key.F5,
        ["F6"] = Key.F6,
        ["F7"] = Key.F7,
        ["F8"] = Key.F8,
        ["F9"] = Key.F9,
        ["F10"] = Key.F10,
        ["F11"] = Key.F11,
        ["F12"] = Key.F12,
    };

    public static Key FromBrowser(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return Key.None;
        }

        if (Named.TryGetValue(name, out Key key))
        {
            return key;
        }

        if (name.Length == 1)
        {
            // Upper-casing gives "a" and "A" the same key, so a release still matches if Shift
            // changed in between; the invariant culture keeps "i" within A to Z under Turkish
            // settings.
            char c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z')
            {
                // Needs Key.A to Key.Z consecutive: "c" gives offset 2, Key.A + 2.
                return Key.A + (c - 'A');
            }

            if (c is >= '0' and <= '9')
            {
                // Digits likewise: "7" gives Key.Digit0 + 7.
                return Key.Digit0 + (c - '0');
            }
        }

        return Key.None;
    }
}
