using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Backup;

/// <summary>What a checked backup would do, for the player to say yes to.</summary>
/// <param name="Document">The verified document.</param>
/// <param name="LocalLevel">The overall level this install is on now.</param>
public sealed record RestoreOffer(BackupDocument Document, int LocalLevel)
{
    /// <summary>Whether restoring goes back from where this install is: asked a second time, louder.</summary>
    public bool LowersProgress => Document.LevelNumber < LocalLevel;
}

/// <summary>
/// The ways a backup moves: made and signed by the server, then written to a file the player carries (a game
/// with only its own server) or left with a shared server under a code; and back, from the file or the code:
/// verified by the server, offered to the player, and only on a yes written in place of this install's progress.
/// </summary>
public sealed class BackupFlow
{
    /// <summary>The backup file's name in <see cref="Folder"/>: always the same, so the player knows where to
    /// put the carried file on the other computer.</summary>
    public const string FILE_NAME = "darvolinek-backup.json";

    private readonly GameServices _services;
    private readonly BackupClient _client;

    /// <summary>A flow over the world's back end.</summary>
    public BackupFlow(GameServices services, World world)
    {
        _services = services;
        _client = BackupClient.Of(services, world);
    }

    /// <summary>Whether the back end is shared, so that a code can carry the backup.</summary>
    public bool UsesCodes => _services.OnlineService is OnlineService { Settings.SharedBackend: true };

    /// <summary>Whether there is a server to sign and verify at all.</summary>
    public bool HasServer => _client.HasServer;

    /// <summary>The folder of the backup file.</summary>
    public string Folder => _services.BackupFolder ?? DefaultFolder();

    /// <summary>The backup file exported to and imported from.</summary>
    public string FilePath => Path.Combine(Folder, FILE_NAME);

    /// <summary>This install's progress now, unsigned.</summary>
    public BackupDocument Collect() => BackupRecords.Collect(Tree, _services.Clock.Now.ToUniversalTime());

    /// <summary>Signs this install's progress and writes it to <see cref="FilePath"/>; answers the path, or null with a
    /// message for the player.</summary>
    public void Export(Action<string?, string> done)
    {
        _client.Sign(Collect().ToJson(), (signed, problem) =>
        {
            if (signed == null)
            {
                done(null, BackupTexts.NO_SERVER);
                return;
            }
            try
            {
                Directory.CreateDirectory(Folder);
                var temporary = FilePath + ".writing";
                File.WriteAllText(temporary, signed.ToJson());
                File.Move(temporary, FilePath, overwrite: true);
                done(FilePath, string.Format(BackupTexts.SAVED, FilePath));
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, $"Writing the backup file {FilePath}");
                done(null, BackupTexts.NOT_WRITTEN);
            }
        });
    }

    /// <summary>Signs this install's progress and leaves it with the shared server; answers its code.</summary>
    public void Upload(Action<string?, string> done)
    {
        _client.Sign(Collect().ToJson(), (signed, _) =>
        {
            if (signed == null)
            {
                done(null, BackupTexts.NO_SERVER);
                return;
            }
            _client.Upload(signed, (kept, _) =>
            {
                if (kept is not { } k) done(null, BackupTexts.NO_SERVER);
                else done(k.Code, string.Format(BackupTexts.CODE_MADE, (int)Math.Ceiling((k.Expires - DateTimeOffset.UtcNow).TotalDays)));
            });
        });
    }

    /// <summary>Reads <see cref="FilePath"/> and checks it (see <see cref="Check"/>).</summary>
    public void Import(Action<RestoreOffer?, string?> done)
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                done(null, string.Format(BackupTexts.NO_FILE, FilePath));
                return;
            }
            text = File.ReadAllText(FilePath);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Reading the backup file {FilePath}");
            done(null, string.Format(BackupTexts.NO_FILE, FilePath));
            return;
        }
        if (SignedBackup.Parse(text) is not { } backup)
        {
            done(null, BackupTexts.TAMPERED);
            return;
        }
        Check(backup, done);
    }

    /// <summary>Fetches the backup of a typed code and checks it (see <see cref="Check"/>).</summary>
    public void Fetch(string typed, Action<RestoreOffer?, string?> done)
    {
        var code = new string(typed.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        if (code.Length != CODE_LENGTH || code.Any(c => !CODE_ALPHABET.Contains(c, StringComparison.Ordinal)))
        {
            done(null, BackupTexts.BAD_CODE);
            return;
        }
        _client.Fetch(code, (backup, problem) =>
        {
            if (backup != null) Check(backup, done);
            else done(null, problem == BackupClient.UNKNOWN_CODE ? BackupTexts.UNKNOWN_CODE : BackupTexts.NO_SERVER);
        });
    }

    /// <summary>Characters of a backup code.</summary>
    public const int CODE_LENGTH = 8;

    /// <summary>The letters a server draws codes from (none that reads as another: no 0/O, 1/I/L, 2/Z, 5/S, 8/B).</summary>
    public const string CODE_ALPHABET = "ACDEFGHJKMNPQRTUVWXY3479";

    /// <summary>
    /// Has the server verify <paramref name="backup"/>, then reads it: a backup that does not verify (edited, or
    /// signed by no server of ours) or that this build cannot read is refused with the reason for the player;
    /// otherwise the offer to put before the player.
    /// </summary>
    public void Check(SignedBackup backup, Action<RestoreOffer?, string?> done)
    {
        _client.Verify(backup, (valid, _) =>
        {
            if (valid == null)
            {
                done(null, BackupTexts.NO_SERVER);
                return;
            }
            if (valid == false)
            {
                ErrorLog.Warning("A backup was refused: its signature does not match");
                done(null, BackupTexts.TAMPERED);
                return;
            }
            var (document, problem) = BackupDocument.Parse(backup.Document);
            if (document == null)
            {
                ErrorLog.Warning($"A backup was refused: {problem}");
                done(null, BackupTexts.UNREADABLE);
                return;
            }
            done(new RestoreOffer(document, LocalLevel()), null);
        });
    }

    /// <summary>Writes the offer's backup in place of this install's progress and builds the game again on it.</summary>
    public bool Restore(RestoreOffer offer)
    {
        if (!BackupRecords.Apply(offer.Document)) return false;
        _services.RestartWorld?.Invoke();
        return true;
    }

    /// <summary>The question of the first confirmation: what the backup holds.</summary>
    public static string Question(RestoreOffer offer) =>
        string.Format(BackupTexts.QUESTION, offer.Document.LevelNumber, offer.Document.Profile.Coins, offer.Document.FoundWords.Sum(w => w.Value.Count));

    /// <summary>The second, louder question of a backup that goes back from where this install is.</summary>
    public static string Warning(RestoreOffer offer) => string.Format(BackupTexts.LOWER_WARNING, offer.LocalLevel, offer.Document.LevelNumber);

    private IReadOnlyList<charecters> Tree => _services.Manager?.Charecters ?? GameManager.Instance?.Charecters ?? [];

    private int LocalLevel() =>
        Tree.LevelAt(PlayerProfile.CharacterIndex, PlayerProfile.SeasonIndex, PlayerProfile.LevelIndex - 1)?.LevelName ?? PlayerProfile.LevelPassIndex + 1;

    private static string DefaultFolder()
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return !string.IsNullOrEmpty(documents) && Directory.Exists(documents) ? documents : DataFolder.Path;
    }
}

/// <summary>What the backup screens say.</summary>
public static class BackupTexts
{
    public const string TITLE = "پشتیبان پیشرفت";
    public const string ROW_CAPTION = "پیشرفت";
    public const string ROW_BUTTON = "پشتیبان";
    public const string CODE_INTRO = "با کد پشتیبان، پیشرفتت را به بازی دیگرت ببر.";
    public const string FILE_INTRO = "پشتیبان در این فایل نوشته می‌شود\nو از همین‌جا خوانده می‌شود:\n{0}";
    public const string WORKING = "کمی صبر کن…";
    public const string KEPT = "چیزی عوض نشد.";
    public const string RESTORED = "پشتیبان بازگردانده شد.";
    public const string RESTORED_REOPEN = "پشتیبان بازگردانده شد.\nبازی را ببند و دوباره باز کن.";
    public const string NOT_RESTORED = "پشتیبان بازگردانده نشد.";
    public const string WARNING_TITLE = "هشدار!";
    public const string SAVED = "پشتیبان ذخیره شد:\n{0}\nاین فایل را به رایانه‌ی دیگر ببر و همان‌جا بگذار.";
    public const string NOT_WRITTEN = "فایل پشتیبان نوشته نشد.";
    public const string NO_SERVER = "سرور در دسترس نیست؛ دوباره امتحان کن.";
    public const string NO_FILE = "فایل پشتیبانی اینجا نیست:\n{0}";
    public const string CODE_MADE = "این کد را در بازی دیگرت بزن؛ تا {0} روز کار می‌کند.";
    public const string BAD_CODE = "این کد پشتیبان درست نیست؛ کد هشت حرف است.";
    public const string UNKNOWN_CODE = "این کد پشتیبانی ندارد یا کهنه شده است.";
    public const string TAMPERED = "این پشتیبان دست‌کاری شده است یا امضای سرور را ندارد؛ بازگردانده نشد.";
    public const string UNREADABLE = "این پشتیبان از نسخه‌ی دیگری از بازی است و خوانده نمی‌شود.";
    public const string QUESTION = "این پشتیبان را بازگردانیم؟\nمرحله‌ی {0}، {1} سکه، {2} کلمه‌ی پیداشده";
    public const string LOWER_WARNING = "این دستگاه جلوتر است (مرحله‌ی {0}).\nبا بازگردانی به مرحله‌ی {1} برمی‌گردی و پیشرفت این دستگاه پاک می‌شود.\nباز هم بازگردانیم؟";
}
