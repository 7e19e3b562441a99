using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The root of the menus: the game manager starts it once it is made and hands it the back end's update notice.
/// A forced update is kept so that it can be shown again; an optional one is shown once per offered version.
/// </summary>
public sealed class MenuCanvas : Component, IMenuCanvas
{
    public const string FORCE_UPDATE_KEY = "ForceUpdateData";
    public const string NORMAL_UPDATE_KEY = "NormalUpdateData";
    /// <summary>Preference key: the game has been started on this install.</summary>
    public const string FIRST_START_KEY = "FS";
    /// <summary>Preference key: 1 once the opening cinematic has been seen to its end.</summary>
    public const string CAST_KEY = "CastView";
    /// <summary>Preference key: 1 once the welcome screen has been left.</summary>
    public const string WELLCOME_SEEN_KEY = "WELLCOME_SEEN";

    public static MenuCanvas? Instance { get; private set; }

    public GameObject? _MainMenuPanel { get; set; }
    public GameObject? FirstBackGround { get; set; }
    public Levels? level { get; set; }
    /// <summary>The update notice.</summary>
    public ForceUpdate? forceUpdate { get; set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Activates the canvas and marks the install as started. The splash calls it at its end, and the
    /// opening (the welcome, the cinematic) goes on from there: the cinematic's end gives a new player the
    /// starting inventory. A start without the opening (<see cref="GameServices.PlaysOpening"/> off) has no such
    /// end, so its end is here: a new install gets the starting inventory, and the welcome and the cinematic are
    /// stored as seen, so that a later start with the opening neither replays them nor resets the inventory. An
    /// install started before (started, yet without the mark) keeps what it has.</summary>
    public void StartGame()
    {
        GameObject.SetActive(true);
        var firstStart = !PlayerPrefs.HasKey(FIRST_START_KEY);
        if (firstStart)
        {
            GameServices.Of(World).Analytics.StartCharecter(0); // the first character starts with the game itself
            PlayerPrefs.SetString(FIRST_START_KEY, "true");
        }
        if (GameServices.Of(World).PlaysOpening || PlayerPrefs.HasKey(CAST_KEY)) return;
        if (firstStart) GameManager.Instance?.SetupInitialInventory();
        PlayerPrefs.SetInt(WELLCOME_SEEN_KEY, 1);
        PlayerPrefs.SetInt(CAST_KEY, 1);
    }

    /// <summary>Reads the back end's "update_data" object. True only for a forced update, after which the
    /// rest of the reply is not applied. A malformed notice is ignored.</summary>
    public bool CheckForUpdate(string? updateNode)
    {
        try
        {
            if (string.IsNullOrEmpty(updateNode)) return false;
            using var doc = JsonDocument.Parse(updateNode);
            var node = doc.RootElement;
            if (node.ValueKind != JsonValueKind.Object) return false;
            if (!node.TryGetProperty("need_update", out var need) || need.ValueKind != JsonValueKind.True) return false;
            var msg = Text(node, "msg");
            var url = Text(node, "update_url");
            if (node.TryGetProperty("force", out var force) && force.ValueKind == JsonValueKind.Number && force.GetInt32() == 1)
            {
                ShowNotice(true, msg, url);
                PlayerPrefs.SetString(FORCE_UPDATE_KEY, node.GetRawText());
                return true;
            }
            var version = Text(node, "version");
            if (StoredVersion(PlayerPrefs.GetString(NORMAL_UPDATE_KEY, "")) == version) return false;
            ShowNotice(false, msg, url);
            PlayerPrefs.SetString(NORMAL_UPDATE_KEY, node.GetRawText());
            return false;
        }
        catch (Exception ex)
        {
            ErrorLog.Warning($"an unreadable update notice was ignored: {ex.Message}");
            return false;
        }
    }

    // The version of the notice last shown, or null when none (or nothing readable) is stored.
    private static string? StoredVersion(string stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        try
        {
            using var doc = JsonDocument.Parse(stored);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? Text(doc.RootElement, "version") : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement node, string name) =>
        node.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText() : null;

    // Waits until the main menu exists, then hands the notice over.
    private void ShowNotice(bool force, string? msg, string? url)
    {
        void Hand() => forceUpdate?.SetData(force, msg ?? "", url ?? "");
        if (MainMenuPanel.instance != null) Hand();
        else StartRoutine(WhenMenuExists(Hand));
    }

    private static System.Collections.IEnumerator WhenMenuExists(Action then)
    {
        while (MainMenuPanel.instance == null) yield return null;
        then();
    }

    /// <summary>Turns the music on or off.</summary>
    public void SoundButton()
    {
        var music = Music.instance;
        if (music == null) return;
        music.SetEnabled(!music.IsEnabled, true);
    }

    public static void ResetStatic() => Instance = null;
}
