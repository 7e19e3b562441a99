using System.Text;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Backup;

/// <summary>
/// Reads the player's progress out of where it lives into a <see cref="BackupDocument"/>, and writes one back. The
/// profile's records are read through the loaded profile (so decoded with this install's key) and written through
/// it again (so under this install's key); the other preferences go as they are; the found-word files are
/// replaced whole.
/// </summary>
public static class BackupRecords
{
    // What belongs to the install and not to the player: the profile's keys and MAC-guarded records (written again
    // under the new install's key, never copied), the install date, the referral code the back end gave this
    // device, the purchase queues of this device's payments.
    private static readonly string[] INSTALL_KEYS =
    [
        PlayerProfile.FULL_HASH_KEY, PlayerProfile.HALF_HASH_KEY, PlayerProfile.INSTALL_DATE_KEY, PlayerProfile.REFERRAL_CODE_KEY,
    ];

    private static readonly string[] INSTALL_PREFIXES =
    [
        PlayerProfile.EQUIPMENTS_DATA_NAME, PlayerProfile.LEVELS_DATA_NAME, Vendor.BillQueue.KEY, Vendor.GatewayPayments.KEY,
    ];

    /// <summary>Whether the preference <paramref name="key"/> stays with the install rather than the player.</summary>
    public static bool StaysWithInstall(string key, IReadOnlyDictionary<string, object> all) =>
        INSTALL_KEYS.Contains(key, StringComparer.Ordinal) ||
        INSTALL_PREFIXES.Any(p => key.StartsWith(p, StringComparison.Ordinal)) ||
        key.EndsWith(FileSystem.HASH_SUFFIX, StringComparison.Ordinal) ||
        key.EndsWith(FileSystem.HASH_FORM_SUFFIX, StringComparison.Ordinal) ||
        // A record guarded by a MAC under this install's key reads as absent anywhere else.
        all.ContainsKey(key + FileSystem.HASH_SUFFIX);

    /// <summary>The progress of this install now. The profile must be loaded.</summary>
    /// <param name="tree">The content, to name the current level by its overall number.</param>
    public static BackupDocument Collect(IReadOnlyList<charecters> tree, DateTime now)
    {
        var levels = ProfileStorage.LevelsData;
        var document = new BackupDocument
        {
            Format = BackupDocument.CURRENT_FORMAT,
            SourceDevice = Application.DeviceUniqueIdentifier,
            Made = now,
            LevelNumber = tree.LevelAt(levels.CharacterIndex, levels.SeasonIndex, levels.LevelIndex - 1)?.LevelName ?? levels.LevelPass + 1,
            Profile = new BackupProfile
            {
                Coins = PlayerProfile.CoinCount,
                FirstHints = PlayerProfile.FirstHintCount,
                SecondHints = PlayerProfile.SecondHintCount,
                Charecter = levels.CharacterIndex,
                Season = levels.SeasonIndex,
                Level = levels.LevelIndex,
                LevelPass = levels.LevelPass,
                LastPlayChallenge = levels.LastPlayChallenge,
                Challenges = Enumerable.Range(0, PlayerLevelsData.CHARACTER_CAPACITY)
                    .Select(c => new BackupChallenge { Unlocked = levels.ChallengrUnlockState(c), Stage = levels.ChallengeStage(c) })
                    .ToList(),
            },
        };
        var all = PlayerPrefs.ReadAll();
        foreach (var (key, value) in all)
        {
            if (StaysWithInstall(key, all)) continue;
            if (value is int number) document.Numbers[key] = number;
            else if (value is string text) document.Texts[key] = text;
        }
        for (var c = 0; c < DuplicatedWords.MAX_FILES; c++)
        {
            var words = DuplicatedWords.WordsOf(c);
            if (words.Count > 0) document.FoundWords[c] = [.. words];
        }
        return document;
    }

    /// <summary>
    /// Puts <paramref name="document"/> in place of this install's progress: the player's preferences replaced in
    /// one transaction with both profile records, saved under this install's key; then the found-word files. The
    /// world is to be built again on it afterwards. False when the store did not take it (nothing is half done:
    /// the transaction commits whole or not at all).
    /// </summary>
    public static bool Apply(BackupDocument document)
    {
        var p = document.Profile;
        var committed = PlayerPrefs.Batch(() =>
        {
            var all = PlayerPrefs.ReadAll();
            foreach (var key in all.Keys)
            {
                if (!StaysWithInstall(key, all)) PlayerPrefs.DeleteKey(key);
            }
            foreach (var (key, value) in document.Numbers)
            {
                if (!StaysWithInstall(key, all)) PlayerPrefs.SetInt(key, value);
            }
            foreach (var (key, value) in document.Texts)
            {
                if (!StaysWithInstall(key, all)) PlayerPrefs.SetString(key, value);
            }
            ProfileStorage.EquipmentsData = new PlayerEquipmentsData(p.Coins, p.FirstHints, p.SecondHints);
            ProfileStorage.SaveEquipments();
            var levels = new PlayerLevelsData(p.Charecter, p.Season, p.Level, p.LevelPass, p.LastPlayChallenge).WithFullArray();
            for (var c = 0; c < p.Challenges.Count && PlayerLevelsData.IsCharacterInRange(c); c++)
            {
                if (p.Challenges[c].Unlocked) levels.UnlockChallenge(c);
                levels.ChallengeStage(c, p.Challenges[c].Stage);
            }
            ProfileStorage.LevelsData = levels;
            ProfileStorage.SaveLevels();
        });
        if (!committed)
        {
            ErrorLog.Error("Restoring a backup: the preference store did not take it");
            return false;
        }
        WriteFoundWords(document.FoundWords);
        ErrorLog.Info($"Restored a backup made on {document.Made:yyyy-MM-dd HH:mm} on device {document.SourceDevice}: level {document.LevelNumber}, {p.Coins} coins");
        return true;
    }

    // The register reads the files in order and stops at the first missing one, so every file up to the last
    // character with words is written, empty where that character has none.
    private static void WriteFoundWords(IReadOnlyDictionary<int, List<string>> words)
    {
        var last = words.Keys.Where(c => c is >= 0 and < DuplicatedWords.MAX_FILES).DefaultIfEmpty(-1).Max();
        for (var c = 0; c < DuplicatedWords.MAX_FILES; c++)
        {
            var path = DuplicatedWords.FileOf(c);
            try
            {
                if (c > last)
                {
                    if (File.Exists(path)) File.Delete(path);
                    continue;
                }
                var lines = words.TryGetValue(c, out var list) ? list.Where(IsWord) : [];
                var text = string.Concat(lines.Select(w => w + "\n"));
                var temporary = path + ".restoring";
                File.WriteAllBytes(temporary, Encoding.UTF8.GetBytes(text));
                File.Move(temporary, path, overwrite: true);
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Restoring a backup: writing found words to '{path}'");
            }
        }
        DuplicatedWords.Reset();
        DuplicatedWords.FillDictionary();
    }

    private static bool IsWord(string word) => !string.IsNullOrWhiteSpace(word) && !word.Any(char.IsControl);
}
