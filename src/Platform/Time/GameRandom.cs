namespace QuietHalls.Platform;

/// <summary>
/// The one random source of the game, seedable so that runs with the same seed and frame time
/// replay exactly. Integer draws take an inclusive lower and an exclusive upper bound.
/// </summary>
public sealed class GameRandom
{
    private Random _rng = null!;
    // One draw is always held ahead, so the state can be looked at without changing it.
    private double _next;
    public int Seed { get; private set; }

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
        _next = _rng.NextDouble();
    }

    private double Take()
    {
        var d = _next;
        _next = _rng.NextDouble();
        return d;
    }

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (long)max - min;
        return (int)(min + Math.Min((long)(Take() * span), span - 1));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)Take() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => MathF.Min((float)Take(), 0.99999994f);

    public double NextDouble() => Take();

    /// <summary>The value the next draw will be built from, without using it up (replay checks).</summary>
    public double PeekNext() => _next;
}

/// <summary>The running engine's random source, for game code.</summary>
public static class RandomSource
{
    public static int Range(int min, int max) => Engine.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static float value => Engine.Current.Random.Value;
}
