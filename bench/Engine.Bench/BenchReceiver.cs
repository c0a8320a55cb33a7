namespace PlayIsles.Engine.Bench;

/// <summary>What wired UI events call in the benchmarks.</summary>
public sealed class BenchReceiver : Component
{
    public int Total { get; private set; }

    public float Last { get; private set; }

    public void Count(int amount) => Total += amount;

    public void Level(float value) => Last = value;
}
