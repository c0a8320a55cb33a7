using System.Numerics;

namespace PlayIsles.Engine.Platform;

/// <summary>
/// The current world's screen in pixels, from <see cref="WorldOptions.ScreenWidth"/> and
/// <see cref="WorldOptions.ScreenHeight"/> until the host resizes it (its window follows the browser).
/// Screen space has its origin at the bottom-left corner, y up.
/// </summary>
public static class Screen
{
    public static int Width => StateOf(World.Current).Width;

    public static int Height => StateOf(World.Current).Height;

    /// <summary>Width over height.</summary>
    public static float Aspect => GetAspect(World.Current);

    public static Vector2 Size => GetSize(World.Current);

    /// <summary>Grows on every resize, so layouts can tell when to redo their work.</summary>
    public static int Version => GetVersion(World.Current);

    public static Vector2 GetSize(World world)
    {
        State state = StateOf(world);
        return new Vector2(state.Width, state.Height);
    }

    public static float GetAspect(World world)
    {
        State state = StateOf(world);
        return (float)state.Width / state.Height;
    }

    public static int GetVersion(World world) => StateOf(world).Version;

    public static void Resize(int width, int height) => Resize(World.Current, width, height);

    /// <summary>Sets the screen size; sizes below one pixel are raised to one (logged).</summary>
    public static void Resize(World world, int width, int height)
    {
        State state = StateOf(world);
        if (width < 1 || height < 1)
        {
            world.Log.Warning($"Screen size {width}x{height} is not usable; using at least 1x1.");
        }

        int newWidth = Math.Max(1, width);
        int newHeight = Math.Max(1, height);
        if (newWidth != state.Width || newHeight != state.Height)
        {
            state.Width = newWidth;
            state.Height = newHeight;
            state.Version++;
            world.NoteDrawChange();
        }
    }

    private static State StateOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static w => new State(w.Options));
    }

    private sealed class State(WorldOptions options)
    {
        public int Width { get; set; } = Math.Max(1, options.ScreenWidth);

        public int Height { get; set; } = Math.Max(1, options.ScreenHeight);

        public int Version { get; set; }
    }
}
