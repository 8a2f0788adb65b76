namespace Inkstep.Engine.Platform;

/// The game's one random source; a seed makes a run repeatable.
public sealed class GameRandom(int seed)
{
    private Random random = new(seed);

    public int Seed { get; private set; } = seed;

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// A whole number from min (inclusive) to max (exclusive); min when the range is empty.
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// A number from min to max, both inclusive.
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// A number from 0 to 1.
    public float Value => (float)random.NextDouble();

    public double NextDouble() => random.NextDouble();
}
