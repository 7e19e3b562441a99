using System.Text.Json.Serialization;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// The player's inventory, packed and disguised: each count word holds its count plus a fixed offset of its
/// own in bits 1 to 30, so that no plain count ever sits in memory or in the stored JSON. Bits 0 and 31 carry
/// nothing and are kept by every setter. Serialised as "_firstData", "_secondData", "_thirdData", "_rewardCach".
/// </summary>
public struct PlayerEquipmentsData
{
    /// <summary>The bits of a count word that hold the disguised count (bits 1 to 30).</summary>
    public const int DATA_FILTER = 0x7FFFFFFE;

    /// <summary>Largest coin or hint count.</summary>
    public const int MAX_COUNT = 999_999_999;

    // Bits 0 and 31: kept as they are by every change of the count.
    private const int KEPT_BITS = unchecked((int)0x80000001);
    private const int VALUE_MASK = 0x3FFFFFFF;

    // Saved data depends on these: they must never change. Distinct per field and small against 30 bits, so
    // that the largest count (999,999,999) plus its offset still fits.
    internal const int COIN_OFFSET = 7919;
    internal const int FIRST_HINT_OFFSET = 4261;
    internal const int SECOND_HINT_OFFSET = 2713;

    [JsonInclude]
    private int _firstData;

    [JsonInclude]
    private int _secondData;

    [JsonInclude]
    private int _thirdData;

    [JsonInclude]
    private short _rewardCach;

    /// <summary>A record holding the three counts, with bits 0 and 31 clear and no referral reward cached.</summary>
    /// <param name="firstData">Coins.</param>
    /// <param name="secondData">First hints (yellow lanterns).</param>
    /// <param name="thirdData">Second hints (blue lanterns).</param>
    public PlayerEquipmentsData(int firstData, int secondData, int thirdData)
    {
        _firstData = Pack(firstData, COIN_OFFSET);
        _secondData = Pack(secondData, FIRST_HINT_OFFSET);
        _thirdData = Pack(thirdData, SECOND_HINT_OFFSET);
        _rewardCach = 0;
    }

    /// <summary>Coin count.</summary>
    [JsonIgnore]
    public int FirstData
    {
        readonly get => Read(_firstData, COIN_OFFSET);
        set => _firstData = Write(_firstData, value, COIN_OFFSET);
    }

    /// <summary>First-hint (yellow lantern) count.</summary>
    [JsonIgnore]
    public int SecondData
    {
        readonly get => Read(_secondData, FIRST_HINT_OFFSET);
        set => _secondData = Write(_secondData, value, FIRST_HINT_OFFSET);
    }

    /// <summary>Second-hint (blue lantern) count.</summary>
    [JsonIgnore]
    public int ThirdData
    {
        readonly get => Read(_thirdData, SECOND_HINT_OFFSET);
        set => _thirdData = Write(_thirdData, value, SECOND_HINT_OFFSET);
    }

    /// <summary>Rewarded referral invites not yet claimed, held plainly.</summary>
    [JsonIgnore]
    public short ReferralRewardCach
    {
        readonly get => _rewardCach;
        set => _rewardCach = value;
    }

    /// <summary>Sets the three counts and the referral reward to 0, keeping bits 0 and 31 of each word.</summary>
    public void Clear()
    {
        _firstData = (_firstData & KEPT_BITS) | (2 * COIN_OFFSET);
        _secondData = (_secondData & KEPT_BITS) | (2 * FIRST_HINT_OFFSET);
        _thirdData = (_thirdData & KEPT_BITS) | (2 * SECOND_HINT_OFFSET);
        _rewardCach = 0;
    }

    /// <summary>A count after a change: 999,999,999 once it passes 999,999,998, and 0 once it falls below 1.</summary>
    internal static int Bounded(long count) => count > MAX_COUNT - 1 ? MAX_COUNT : count < 1 ? 0 : (int)count;

    private static int Pack(int value, int offset) => unchecked(2 * value + 2 * offset) & DATA_FILTER;

    private static int Read(int word, int offset) => ((word >> 1) & VALUE_MASK) - offset;

    private static int Write(int word, int value, int offset) =>
        ((unchecked(value + offset) & VALUE_MASK) << 1) | (word & KEPT_BITS);
}
