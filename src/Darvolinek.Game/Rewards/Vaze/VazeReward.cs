using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Rewards.Vaze;

/// <summary>What one reel of a prize row pays.</summary>
public enum EVazeReward
{
    Coin = 0,
    BlueHint = 1,
    /// <summary>The yellow lantern.</summary>
    OrangeHing = 2,
}

/// <summary>One reel of a prize row: its picture (an art name), its amount and its kind.</summary>
public readonly record struct VazeRewardItem(string sprite, int value, EVazeReward vazeReward);

/// <summary>A prize row: one item per reel.</summary>
public sealed record VazeReward(VazeRewardItem[] _vazeReward);

/// <summary>
/// The machine's ten prize rows, their chances and the draw. The rows and the built-in weights are the game's own;
/// the back end may replace a row's weight and its amounts. What a reel shows is what it pays: when the back end
/// names amounts for a row, those are both shown and paid.
/// </summary>
public static class VazeRows
{
    public const string COIN_ART = "coin";
    public const string YELLOW_ART = "lantern-yellow";
    public const string BLUE_ART = "lantern-blue";

    private static VazeRewardItem Coin(int n) => new(COIN_ART, n, EVazeReward.Coin);
    private static VazeRewardItem Yellow(int n) => new(YELLOW_ART, n, EVazeReward.OrangeHing);
    private static VazeRewardItem Blue(int n) => new(BLUE_ART, n, EVazeReward.BlueHint);

    /// <summary>The ten rows, row 1 first.</summary>
    public static readonly IReadOnlyList<VazeReward> vazeRewards =
    [
        new([Coin(20), Coin(20), Coin(20)]),
        new([Coin(30), Yellow(1), Coin(30)]),
        new([Coin(25), Coin(25), Yellow(1)]),
        new([Coin(15), Coin(15), Coin(15)]),
        new([Blue(1), Coin(50), Blue(1)]),
        new([Yellow(2), Yellow(1), Yellow(2)]),
        new([Coin(100), Yellow(1), Blue(1)]),
        new([Yellow(1), Coin(30), Coin(20)]),
        new([Coin(40), Coin(10), Coin(10)]),
        new([Coin(150), Blue(1), Yellow(2)]),
    ];

    /// <summary>The built-in weights of rows 1 to 10 (they sum to 1000).</summary>
    public static readonly IReadOnlyList<int> _itemChances = [150, 90, 150, 250, 30, 30, 40, 110, 130, 20];

    /// <summary>The weights the draw uses: the built-in ones with the back end's replacements. A weight below 0
    /// counts as 0; when no row is left with a positive weight the built-in weights stand, so the machine always
    /// has something to land on.</summary>
    public static int[] Weights(IRemoteConfig remote)
    {
        var weights = _itemChances.ToArray();
        try
        {
            remote.GetChanceMachineTotalWeight(ref weights);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Reading the chance machine's weights");
            return _itemChances.ToArray();
        }
        if (weights is not { Length: 10 }) return _itemChances.ToArray();
        for (var i = 0; i < weights.Length; i++) weights[i] = Math.Max(0, weights[i]);
        if (weights.Sum(w => (long)w) > 0) return weights;
        ErrorLog.Warning("the chance machine's remote weights leave no row to draw; using the built-in weights");
        return _itemChances.ToArray();
    }

    /// <summary>The weighted draw: r uniform in 0..sum − 1, the first row (0-based) whose running sum exceeds it.</summary>
    public static int Draw(IReadOnlyList<int> weights, Random random)
    {
        var total = weights.Sum(w => (long)w);
        var r = random.NextInt64(total);
        long running = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            running += weights[i];
            if (running > r) return i;
        }
        return weights.Count - 1;
    }

    /// <summary>What the item of a row (0-based) shows and pays: the back end's amount for its kind when the back
    /// end names amounts for the row, else its own.</summary>
    public static int Amount(IRemoteConfig remote, int row, VazeRewardItem item)
    {
        (int Coin, int YLantern, int BLantern)? amounts = null;
        try
        {
            amounts = remote.GetChanceMachineReward(row + 1);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Reading the chance machine's amounts");
        }
        if (amounts is not { } a) return item.value;
        var value = item.vazeReward switch
        {
            EVazeReward.Coin => a.Coin,
            EVazeReward.BlueHint => a.BLantern,
            _ => a.YLantern,
        };
        return value > 0 ? value : item.value;
    }
}
