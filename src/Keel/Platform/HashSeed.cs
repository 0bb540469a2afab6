using System.Numerics;
using System.Runtime.CompilerServices;

namespace Keel.Platform;

/// <summary>
/// Fixes the seed of <see cref="HashCode"/> for the whole process. The runtime draws that seed at random in every
/// process; the physics world no longer depends on it (it solves in a repeatable order), but anything else that
/// walks a table by hash would. Call <see cref="Pin"/> first thing in Main, before any table keyed by such hashes
/// exists.
/// </summary>
public static class HashSeed
{
    public const uint Value = 0x5EED_D0C5;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint Seed(HashCode owner);

    /// <summary>Sets the seed and checks that hashing now follows it; false (with the reason) when it does not.</summary>
    public static bool Pin(out string? problem) => Pin(Value, out problem);

    /// <summary>As <see cref="Pin(out string?)"/> with another seed (tests that show a run does not depend on it).</summary>
    public static bool Pin(uint seed, out string? problem)
    {
        try
        {
            Seed(default) = seed;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or InvalidProgramException)
        {
            problem = $"the runtime's hash seed could not be fixed ({e.GetType().Name})";
            return false;
        }
        problem = HashCode.Combine(1, 2) == Combine(seed, 1, 2) ? null : "the runtime's hashing does not follow the fixed seed";
        return problem == null;
    }

    /// <summary>Whether <see cref="HashCode.Combine{T1,T2}"/> gives what it gives with the fixed seed.</summary>
    public static bool IsPinned() => HashCode.Combine(1, 2) == Combine(Value, 1, 2);

    // The runtime's two-value combine (xxHash32 over the two hash codes) worked out for a given seed.
    private static int Combine(uint seed, int a, int b)
    {
        const uint Prime2 = 2246822519U, Prime3 = 3266489917U, Prime4 = 668265263U, Prime5 = 374761393U;
        uint h = seed + Prime5 + 8;
        h = BitOperations.RotateLeft(h + (uint)a * Prime3, 17) * Prime4;
        h = BitOperations.RotateLeft(h + (uint)b * Prime3, 17) * Prime4;
        h ^= h >> 15;
        h *= Prime2;
        h ^= h >> 13;
        h *= Prime3;
        h ^= h >> 16;
        return (int)h;
    }
}
