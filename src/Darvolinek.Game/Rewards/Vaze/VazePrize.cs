using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Rewards.Vaze;

/// <summary>
/// Paying a prize row: its three items, the meter emptied by one target and the next target raised, and the saved
/// spin cleared, all in one commit of the preference store. A crash therefore leaves the prize either unpaid and
/// still saved (it is offered again at the next start) or paid and cleared, never paid twice or lost.
/// </summary>
public static class VazePrize
{
    /// <summary>Row of a spun prize not yet taken; -1 when none.</summary>
    public const string VAZE_SAVE_KEY = "VazeSave";
    /// <summary>Row last shown; the idle reels show its pictures.</summary>
    public const string VAZE_LAST_INDEX_KEY = "VazeLastIndex";

    /// <summary>The row waiting to be taken, or -1.</summary>
    public static int Saved
    {
        get
        {
            var row = PlayerPrefs.GetInt(VAZE_SAVE_KEY, -1);
            return row >= 0 && row < VazeRows.vazeRewards.Count ? row : -1;
        }
    }

    /// <summary>The row the idle reels show.</summary>
    public static int LastIndex => Math.Clamp(PlayerPrefs.GetInt(VAZE_LAST_INDEX_KEY, 0), 0, VazeRows.vazeRewards.Count - 1);

    /// <summary>Meter progress and target as stored (the meter's own defaults).</summary>
    public static (int Progress, int Target) Meter =>
        ExtraWord.instance is { } m ? (m.ExtraProgress, m.ExtraTarget)
            : (PlayerPrefs.GetInt(ExtraWord.EXTRA_PROGRESS_KEY, 0), PlayerPrefs.GetInt(ExtraWord.EXTRA_TARGET_KEY, 5));

    /// <summary>Whether the meter is full.</summary>
    public static bool IsFull
    {
        get
        {
            var (progress, target) = Meter;
            return target > 0 && progress >= target;
        }
    }

    /// <summary>The target after a prize, by the player's character (0-based): the early characters climb to a
    /// larger target, the later ones keep theirs.</summary>
    public static int NextTarget(int characterIndex, int target) => characterIndex switch
    {
        0 => target == 5 ? 10 : target,
        >= 1 and <= 3 => target <= 15 ? 15 : target,
        >= 4 and <= 6 => 20,
        _ => target,
    };

    /// <summary>Pays row <paramref name="row"/> (0-based) as its labels show it. Returns whether the commit
    /// reached the disk.</summary>
    public static bool Pay(GameServices s, int row)
    {
        var items = VazeRows.vazeRewards[row]._vazeReward;
        return PlayerPrefs.Batch(() =>
        {
            foreach (var item in items)
            {
                var value = VazeRows.Amount(s.RemoteConfig, row, item);
                switch (item.vazeReward)
                {
                    case EVazeReward.Coin:
                        s.GameplayScreen.AddCoinAnimation(value);
                        s.Analytics.CoinReward(value, "vaze");
                        break;
                    case EVazeReward.OrangeHing:
                        if (s.Manager != null) s.Manager.AddHint1RewardOffVaze(value);
                        else PlayerProfile.AddFirstHelp(value);
                        break;
                    case EVazeReward.BlueHint:
                        if (s.Manager != null) s.Manager.AddHint2RewardOffVaze(value);
                        else PlayerProfile.AddSecondHelp(value);
                        break;
                }
            }
            var (progress, target) = Meter;
            var next = NextTarget(PlayerProfile.CharacterIndex, target);
            if (ExtraWord.instance is { } meter)
            {
                meter.ExtraProgress = Math.Max(0, progress - target);
                meter.ExtraTarget = next;
            }
            else
            {
                PlayerPrefs.SetInt(ExtraWord.EXTRA_PROGRESS_KEY, Math.Max(0, progress - target));
                PlayerPrefs.SetInt(ExtraWord.EXTRA_TARGET_KEY, next);
            }
            PlayerPrefs.SetInt(VAZE_SAVE_KEY, -1);
            PlayerPrefs.SetInt(VAZE_LAST_INDEX_KEY, row);
        });
    }
}
