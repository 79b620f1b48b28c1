namespace StandIns.Game.Battle;

/// <summary>
/// A small seeded generator (xorshift32) of our own, so a fight replays identically from its seed on any runtime,
/// unlike the platform's generator whose sequence is not promised across versions.
/// </summary>
public sealed class BattleRandom
{
    private uint mState;

    public BattleRandom(int seed)
    {
        mState = (uint)seed ^ 0x9E3779B9u;
        if (mState == 0) mState = 0x6D2B79F5u;
    }

    public uint Next()
    {
        mState ^= mState << 13;
        mState ^= mState >> 17;
        mState ^= mState << 5;
        return mState;
    }

    /// <summary>A whole number in [min, max].</summary>
    public int Range(int min, int max) => min + (int)(Next() % (uint)(max - min + 1));

    /// <summary>True with the chance <paramref name="percent"/> in 100.</summary>
    public bool Chance(int percent) => Range(1, 100) <= percent;
}
