using System.Globalization;
using System.Numerics;
using System.Text;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The guide's naming popup: the player names the camp. It opens with a random name, keeps the input within a
/// weighted length (wide characters count double; cut by whole characters, so an emoji is never split), checks the
/// name, and on saving keeps the checked name in the save, shows it on the HUD and sends it as the profile.
/// </summary>
public sealed class GuideForName : Popup
{
    public const string Template = "GuideForNameInput";
    public const string FallbackName = "Korvane";
    public const int DefaultCharacterLimit = 16;
    public const float RandomRange = 133f;
    public const string NotValidTitle = "Script/Setting_Edit_Profile_Title", NotValidBody = "Script/String_Not_Valid", OkayTerm = "Script/Button_Okay";

    public UiInput? InputLabel;
    public SceneNode? LockButton;
    private Action? _completeCallback;

    /// <summary>The random names to draw from: the random player-name table as the data load read it; empty uses the fallback name.</summary>
    public static List<string> RandomNames => RandomPlayerNameManager.PlayerNamesData;

    /// <summary>
    /// Sends the accepted camp name as the player's profile (camp name, picture, user name); the reply's success
    /// or failure comes back through the two actions. None while the friend service is not reachable.
    /// </summary>
    public static Action<string, string, string, Action, Action>? SendProfile = DefaultSendProfile;

    // Online only: offline the name stays in the save and goes up with the next profile the player sends.
    private static void DefaultSendProfile(string camp, string picture, string name, Action ok, Action err)
    {
        if (VxFriendUtils.Service is { } s && VxFriendUtils.IsConnectionActive()) s.SetProfileInfo(camp, picture, ok, err, name);
    }

    /// <summary>The name accepted last (what the HUD shows and the save keeps).</summary>
    public static string AcceptedName => VxLeaderboardController.PlayerName;

    /// <summary>What the camp is called after the accepted name (the name followed by "City"), or none before one is accepted.</summary>
    public static string? AcceptedCampName => CleanName(AcceptedName) is { Length: > 0 } n ? CampNameFor(n) : null;

    /// <summary>The camp name a checked name gives.</summary>
    public static string CampNameFor(string name) => name + "City";

    public void SetCompleteCallback(Action? a) => _completeCallback = a;

    // The opening the random name was drawn for: a popup uncovered again (the not-valid message closed over it)
    // keeps what the player typed.
    private PopupDefinition? _filledFor;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (InputLabel is { } input)
        {
            if (input.CharacterLimit <= 0) input.CharacterLimit = DefaultCharacterLimit;
            if (!ReferenceEquals(_filledFor, definition)) input.Value = RandomName();
        }
        _filledFor = definition;
        IsEmpty();
    }

    /// <summary>A uniform draw in [0, 133): the name at its whole part when the list is that long, else the fallback.</summary>
    public static string RandomName() => RandomName(EngineRandom.Shared.Range(0f, RandomRange));

    public static string RandomName(float r)
    {
        int i = (int)r;
        return r >= 0 && i < RandomNames.Count && RandomNames[i].Length > 0 ? RandomNames[i] : FallbackName;
    }

    public void RandomNameButtonEvent()
    {
        if (InputLabel is not null) InputLabel.Value = RandomName();
        IsEmpty();
    }

    /// <summary>The input changed: the save button is covered while it is empty, and the value is kept within the limit.</summary>
    public void IsEmpty()
    {
        LockButton?.SetActive(string.IsNullOrEmpty(InputLabel?.Value));
        OnInputChange();
    }

    public void OnInputChange()
    {
        if (InputLabel is not { } input) return;
        string cut = LimitLength(input.Value, input.CharacterLimit);
        if (!string.Equals(cut, input.Value, StringComparison.Ordinal)) input.Value = cut;
    }

    /// <summary>The weighted length: each UTF-16 unit counts 1, or 2 when on its own it takes more than two bytes of UTF-8.</summary>
    public static int GetStringByteLength(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int n = 0;
        Span<char> one = stackalloc char[1];
        foreach (char c in text)
        {
            one[0] = c;
            n += char.IsSurrogate(c) || Encoding.UTF8.GetByteCount(one) > 2 ? 2 : 1;
        }
        return n;
    }

    /// <summary>The text cut at its end, one whole character (text element) at a time, until its weighted length fits.</summary>
    public static string LimitLength(string? text, int limit)
    {
        text ??= "";
        if (limit < 1 || GetStringByteLength(text) <= limit) return text;
        var starts = StringInfo.ParseCombiningCharacters(text);
        int count = starts.Length;
        string s = text;
        while (count > 0 && GetStringByteLength(s) > limit)
        {
            count--;
            s = text[..starts[count]];
        }
        return s;
    }

    /// <summary>The name as saved: surrounding white space trimmed, line breaks removed.</summary>
    public static string CleanName(string? raw) => (raw ?? "").Trim().Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);

    /// <summary>Whether a camp name may be used; the reason is for the log.</summary>
    public static bool IsValidCampName(string? name) => WhyNotValid(name) is null;

    public static string? WhyNotValid(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "empty";
        foreach (var r in name.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(r)) return "white space";
            if (r.Value is ':' or 0xFF1A) return "colon";
            if (!Rune.IsLetterOrDigit(r) && !Rune.IsPunctuation(r)) return "not a letter, digit or punctuation";
        }
        if (ProfanityCheck.IsProfane(name.Replace(" ", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal)))
            return "not allowed";
        if (name.StartsWith("www.", StringComparison.OrdinalIgnoreCase) || name.Contains("://", StringComparison.Ordinal)
            || name.EndsWith(".com", StringComparison.OrdinalIgnoreCase))
            return "a web address";
        return null;
    }

    /// <summary>The save button: a valid name is kept, shown and sent; an invalid one gets the message and the popup stays.</summary>
    public void OnCampProfileSaveClicked()
    {
        ZoneDialogs.PageFlipSound();
        int limit = InputLabel is { CharacterLimit: > 0 } i ? i.CharacterLimit : DefaultCharacterLimit;
        string raw = LimitLength(InputLabel?.Value, limit);
        if (!TryAccept(CleanName(raw), raw, save: false))
        {
            ShowNotValid();
            return;
        }
        var done = _completeCallback;
        _completeCallback = null;
        done?.Invoke();
        // Saved once the guide has moved on past the naming: a game ended right after it comes back with the name and
        // the guide's next step, not to the naming again.
        CampSession.SaveEssentialsWithCamp("camp name");
        HideAsAccepted();
    }

    /// <summary>
    /// Keeps a valid name (<paramref name="name"/> is the checked one, <paramref name="raw"/> what was typed): the camp
    /// is called after it (the name followed by "City"), the player by what was typed, which the HUD shows and the
    /// save keeps; both go to the friend service as the profile.
    /// </summary>
    public static bool TryAccept(string name, string? raw = null) => TryAccept(name, raw, save: true);

    private static bool TryAccept(string name, string? raw, bool save)
    {
        if (WhyNotValid(name) is { } why)
        {
            EngineLog.Info("[GuideForName] Camp name refused: " + why);
            return false;
        }
        string user = raw ?? name;
        VxLeaderboardController.PlayerName = user;
        if (InLevel_UIEventHandler.Current?.UserName_Label is { } label) label.Text = user;
        if (save) CampSession.SaveEssentialsWithCamp("camp name");
        if (SendProfile is { } send)
            send(CampNameFor(name), "Profile_picture_1", user, () => OnProfileSent(user), ShowFriendsError);
        return true;
    }

    /// <summary>
    /// The friend service took the profile: the "profile" event with the typed name, then the player's public
    /// statistics (camp creature power, all stars, the camp's score, creature kinds discovered, best level).
    /// </summary>
    public static void OnProfileSent(string user)
    {
        VxAnalyticsHelper.SendProfileEvent(user);
        FriendStats.TortoisePower = DrawnObject.GetCampRavoviduPower();
        FriendStats.Score = GetCampScore();
        FriendStats.TortoisesDiscovered = Monster.GetTotalRavovidusDiscovered();
        FriendStats.BestLevelId = GetBestLevelId();
        FriendStats.SetUserStats(LevelDataManager.TotalStarsEarned);
    }

    /// <summary>The camp's score: the points of the camp being played, else the running score saved with the home level.</summary>
    public static int GetCampScore()
    {
        if (Game.InAHomeArea && DrawnObject.CurrentLevel is { } level) return level.Points;
        string id = Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName();
        if (LevelDataManager.Get(id) is not { } row)
        {
            GuiManager.ErrorMessage("Could not find level with ID: " + id);
            return 0;
        }
        return row.HomeStats?.m_runningScore ?? 0;
    }

    /// <summary>The best level: on the world map the highest unlocked one, elsewhere the one the friend service last knew.</summary>
    public static string GetBestLevelId()
    {
        if (Game.InWorld && WorldMapManager.Instance is { } map && map.GetHighestUnlockedLevel() is { m_levelID.Length: > 0 } highest) return highest.m_levelID;
        return VxFriendUtils.Service?.GetMyUserModel()?.BestLevelId is { Length: > 0 } known ? known : FriendStats.BestLevelId;
    }

    private static void ShowNotValid()
    {
        if (PopupManager.Instance is not { } popups) return;
        popups.ShowPopup(new ModalGeneric1ButtonDefinition(ModalGeneric1ButtonDefinition.Template)
        {
            HeaderText = ScriptLocalization.GetOrTerm(NotValidTitle),
            BodyText = ScriptLocalization.GetOrTerm(NotValidBody),
            ConfirmButtonLabel = ScriptLocalization.GetOrTerm(OkayTerm),
        }, PopupAdditionMode.STACK);
    }

    /// <summary>The generic friends error, shown when the profile could not be sent.</summary>
    public static Action ShowFriendsError = () => VxFriendUtils.ShowGenericErrorWithMode(PopupAdditionMode.REPLACE);

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<GuideForName>(b);
        const int w = 1000, h = 600;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        DialogTemplates.Title(window, w, h).Text = ScriptLocalization.GetOrTerm("Script/Guide_Name_Title");
        var n = new SceneNode("NameInput", window) { LocalPosition = new Vector3(-60, 20, 0) };
        DialogTemplates.FieldPanel(n, "Panel_Blue", 680, 110, 2);
        var text = DialogTemplates.Label(n, "Text", 46, DialogTemplates.Ink, new Vector3(-320, 0, 0), 640, 90);
        text.Pivot = Pivot.Left; text.Alignment = TextAlignment.MiddleLeft;
        text.Markup = MarkupDialect.None;
        n.AddComponent<UiCollider>();
        var input = popup.InputLabel = n.AddComponent<UiInput>();
        input.Label = text;
        input.ActiveColor = DialogTemplates.Ink;
        input.CharacterLimit = DefaultCharacterLimit;
        input.OnChange.Add(popup.IsEmpty);
        var dice = DialogTemplates.Button(window, "RandomName", "Button_Blue", new Vector3(370, 20, 0), 130, 110, out var diceCap);
        diceCap.Text = "?";
        dice.OnClick.Add(popup.RandomNameButtonEvent);
        var save = DialogTemplates.Button(window, "SaveButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 400, 124, out var cap);
        cap.Text = ScriptLocalization.GetOrTerm(OkayTerm);
        save.OnClick.Add(popup.OnCampProfileSaveClicked);
        var cover = DialogTemplates.Sprite(window, "White", new Vector3(0, -h / 2f + 110, 0), 400, 124, global::Korvane.Engine.SpriteType.Simple, 6);
        cover.Color = new Color(0.5f, 0.5f, 0.5f, 0.6f);
        cover.Node.AddComponent<UiCollider>().BlocksPointer = true;
        popup.LockButton = cover.Node;
    }
}
