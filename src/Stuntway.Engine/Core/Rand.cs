namespace Stuntway.Engine.Core;

/// <summary>
/// The one random source of the simulation. Tests and replays set the seed; ranges exclude their
/// upper end for integers.
/// </summary>
public static class Rand
{
    static Random s_random = Unseeded();

    static Random Unseeded() => new(Environment.TickCount);

    static void ResetStatics() => s_random = Unseeded();

    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : s_random.Next(min, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)s_random.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();
}
