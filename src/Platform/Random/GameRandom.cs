using System.Numerics;

namespace Platform;

/// <summary>
/// The one shared, seedable random generator (xoshiro128**). Integer draws are half-open,
/// float ranges include both ends. The same seed gives the same sequence on every machine.
/// </summary>
public static class GameRandom
{
    // One generator for the whole process, shared by every engine: seeding restarts it for all of them.
    private static uint s_state0, s_state1, s_state2, s_state3;

#pragma warning disable RS0030 // an unseeded run starts from the machine clock on purpose; seeded runs call InitState
    static GameRandom() => InitState(Environment.TickCount);
#pragma warning restore RS0030

    /// <summary>Where the sequence stands, to put it back after a draw that must not disturb a seeded run.</summary>
    public static (uint, uint, uint, uint) State
    {
        get => (s_state0, s_state1, s_state2, s_state3);
        set => (s_state0, s_state1, s_state2, s_state3) = value;
    }

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed)
    {
        // SplitMix32 spreads the seed over the four words of state.
        uint x = unchecked((uint)seed);
        s_state0 = SplitMix(ref x);
        s_state1 = SplitMix(ref x);
        s_state2 = SplitMix(ref x);
        s_state3 = SplitMix(ref x);
        if ((s_state0 | s_state1 | s_state2 | s_state3) == 0) s_state0 = 1;
    }

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public static uint NextUInt()
    {
        unchecked
        {
            uint result = BitOperations.RotateLeft(s_state1 * 5, 7) * 9;
            uint t = s_state1 << 9;
            s_state2 ^= s_state0;
            s_state3 ^= s_state1;
            s_state1 ^= s_state2;
            s_state0 ^= s_state3;
            s_state2 ^= t;
            s_state3 = BitOperations.RotateLeft(s_state3, 11);
            return result;
        }
    }

    /// <summary>A value in [0, 1].</summary>
    public static float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A point inside the sphere of radius 1, uniformly spread.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside the circle of radius 1.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
