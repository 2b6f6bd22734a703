namespace Tollyhums.Engine.Core;

/// <summary>The common random source; tests seed it for repeatable runs.</summary>
public static class GameRandom
{
    private static Random R => EngineRuntime.Current.Random;

    public static void Seed(int seed) => EngineRuntime.Current.Random = new Random(seed);
    /// <summary>Uniform in [0, 1).</summary>
    public static float Value => (float)R.NextDouble();
    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)R.NextDouble();
    /// <summary>Uniform integer in [min, max); min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);
}
