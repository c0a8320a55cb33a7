namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// Where a child lets go of a thing over a target: its drawn middle at a fraction across the target's
/// picture (a quarter, the middle, three quarters) and its drawn bottom a height above the picture's top
/// edge (on it, or a world unit above it). A child aims the picture, never a point to a hundredth.
/// </summary>
public readonly record struct ChildDrop(float Across, float Above)
{
    /// <summary>The six drops a receiver must take: three places across it at two heights.</summary>
    public static IReadOnlyList<ChildDrop> All { get; } =
    [
        new(0.25f, 0f), new(0.5f, 0f), new(0.75f, 0f),
        new(0.25f, 1f), new(0.5f, 1f), new(0.75f, 1f),
    ];

    /// <summary>The six drops as a test's table of cases.</summary>
    public static TheoryData<float, float> Cases
    {
        get
        {
            var cases = new TheoryData<float, float>();
            foreach (ChildDrop drop in All)
            {
                cases.Add(drop.Across, drop.Above);
            }

            return cases;
        }
    }

    public override string ToString() => $"{Across:0.##} across, {Above:0.#} above";
}
