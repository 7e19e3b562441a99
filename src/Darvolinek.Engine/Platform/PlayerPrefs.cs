namespace Darvolinek.Engine.Platform;

/// <summary>
/// The game-wide preference store. Every call goes to the one open <see cref="PreferenceStore"/>; if none is
/// open, <c>prefs.db</c> in the data folder is opened on first use. Like the store, it never throws.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>Name of the preference file inside the data folder.</summary>
    public const string FILE_NAME = "prefs.db";

    private static readonly object _gate = new();
    private static PreferenceStore? _store;
    private static int _generation;

    /// <summary>Whether a store is open now.</summary>
    public static bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _store != null;
            }
        }
    }

    /// <summary>
    /// Changes each time a store is opened or closed: what a caller has learnt about the open store (that an
    /// entry exists, say) still holds for as long as this stays the same and nothing else writes that entry.
    /// </summary>
    public static int Generation
    {
        get
        {
            lock (_gate)
            {
                return _generation;
            }
        }
    }

    /// <summary>Opens the store in <paramref name="filePath"/>, closing the one open before.</summary>
    /// <param name="filePath">The database file.</param>
    /// <param name="time">What paces the retries of a store that could not write; the machine's clock when null.</param>
    public static void Open(string filePath, TimeProvider? time = null)
    {
        lock (_gate)
        {
            _store?.Dispose();
            _store = null;
            _generation++;
            _store = PreferenceStore.Open(filePath, time);
        }
    }

    /// <summary>Opens <c>prefs.db</c> in <see cref="DataFolder.Path"/>, closing the store open before.</summary>
    public static void OpenDefault() => Open(System.IO.Path.Combine(DataFolder.Path, FILE_NAME));

    /// <summary>Closes the open store, if any. The next call opens the default one again.</summary>
    public static void Close()
    {
        lock (_gate)
        {
            _store?.Dispose();
            _store = null;
            _generation++;
        }
    }

    /// <inheritdoc cref="PreferenceStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.SetInt"/>
    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    /// <inheritdoc cref="PreferenceStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.SetString"/>
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <inheritdoc cref="PreferenceStore.HasKey"/>
    public static bool HasKey(string key) => Current.HasKey(key);

    /// <inheritdoc cref="PreferenceStore.DeleteKey"/>
    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <inheritdoc cref="PreferenceStore.ReadAll"/>
    public static IReadOnlyDictionary<string, object> ReadAll() => Current.ReadAll();

    /// <inheritdoc cref="PreferenceStore.DeleteAll"/>
    public static void DeleteAll() => Current.DeleteAll();

    /// <inheritdoc cref="PreferenceStore.BeginTransaction"/>
    public static PreferenceTransaction BeginTransaction() => Current.BeginTransaction();

    /// <inheritdoc cref="PreferenceStore.Batch"/>
    public static bool Batch(Action changes) => Current.Batch(changes);

    /// <inheritdoc cref="PreferenceStore.WhenCommitted"/>
    public static void WhenCommitted(Action action) => Current.WhenCommitted(action);

    /// <inheritdoc cref="PreferenceStore.HasUnsavedChanges"/>
    public static bool HasUnsavedChanges => Current.HasUnsavedChanges;

    /// <inheritdoc cref="PreferenceStore.Save"/>
    public static void Save() => Current.Save();

    /// <summary>Closes the store so that the next test opens its own. For test bootstrap.</summary>
    public static void Reset() => Close();

    /// <summary>The store open now (opened as any call would): for tests that reach into it.</summary>
    internal static PreferenceStore Store => Current;

    private static PreferenceStore Current
    {
        get
        {
            lock (_gate)
            {
                if (_store == null)
                {
                    _generation++;
                    _store = PreferenceStore.Open(System.IO.Path.Combine(DataFolder.Path, FILE_NAME));
                }
                return _store;
            }
        }
    }
}
