namespace QuietHalls.Platform;

/// <summary>
/// The one random source of the game, seedable so that runs with the same seed and frame time
/// replay exactly. Integer draws take an inclusive lower and an exclusive upper bound.
/// </summary>
public sealed class GameRandom
{
    private Random _rng;
    public int Seed { get; private set; }

    public GameRandom(int seed) { Seed = seed; _rng = new Random(seed); }

    public void Reseed(int seed) { Seed = seed; _rng = new Random(seed); }

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_rng.NextDouble();

    public double NextDouble() => _rng.NextDouble();
}

/// <summary>The running engine's random source, for game code.</summary>
public static class RandomSource
{
    public static int Range(int min, int max) => Engine.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static float value => Engine.Current.Random.Value;
}
