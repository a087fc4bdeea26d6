using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The texts and keys of the announcement shown to a chosen segment of players.</summary>
public static class HypeConstants
{
    public const string HYPE_SEGMENT = "VOVID_USER";
    public const string HYPE_POPUP_SHOWN = "hypePopupShown";
    public const string HYPE_POPUP_MAX_SHOW_COUNT = "hypePopupMaxShowCount";
    public const string ConfirmTerm = "Button_OkayExclaim";

    public static readonly IReadOnlyDictionary<string, string> titles = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["en"] = "You’ve been chosen!",
        ["fr"] = "Vous faites partie des heureux élus !",
        ["de"] = "Du wurdest auserwählt!",
        ["es"] = "¡Te han elegido!",
        ["ja"] = "君は選ばれし者となった！",
        ["ko"] = "특별한 자격이 주어졌습니다!",
        ["pt-BR"] = "Você foi escolhido!",
        ["ru"] = "Поздравляем!",
        ["it"] = "Ti abbiamo scelto!",
        ["zh-CN"] = "您已被选中！",
        ["nl"] = "Je bent uitgekozen!",
        ["tr"] = "Seçildin!",
    };

    public static readonly IReadOnlyDictionary<string, string> descs = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["en"] = "You’ve been chosen! Within a few weeks, you’ll have a special feature only available to a few Rizuradidates. Stay tuned!",
        ["fr"] = "Vous faites partie des heureux élus ! Dans quelques semaines, vous bénéficierez d'une fonction spéciale réservée à quelques Diruruvururud. Revenez vite !",
        ["de"] = "Du wurdest auserwählt! In nur wenigen Wochen erhältst du etwas Besonderes, das nur wenigen Auserwählten zuteil wird. Bleib dran!",
        ["es"] = "¡Te han elegido! Dentro de unas semanas, tendrás una característica especial disponible solo para unos pocos rizuradidanos. ¡Permanece alerta!",
        ["ja"] = "君は選ばれし者となった！数週間のうちに、限られたプレイヤーにしか許されない特別な能力を君に授けよう。期待して待て！",
        ["ko"] = "특별한 자격이 주어졌습니다! 몇 주 후에 소수의 플레이어들에게만 제공되는 특별한 기능을 이용할 수 있게 됩니다. 기대해주세요!",
        ["pt-BR"] = "Você foi escolhido! Em algumas semanas, você terá um recurso especial disponível apenas para alguns jogadores! Fique ligado!",
        ["ru"] = "Поздравляем! Через несколько недель вы сможете воспользоваться особой функцией, доступной лишь избранным игрокам.",
        ["it"] = "Ti abbiamo scelto! Tra poche settimane avrai una funzionalità speciale, disponibile solo per pochi Ravoviduiesi selezionati! Rimani in ascolto!",
        ["zh-CN"] = "您已被选中！在几周内，您将拥有仅少数玩家具备的特殊功能。敬请关注！",
        ["nl"] = "Je bent uitgekozen! Binnen een paar weken krijg je iets bijzonders dat alleen beschikbaar is voor Ravoviduiërs. Wordt vervolgd!",
        ["tr"] = "Seçildin! Birkaç hafta içinde, yalnızca çok az Rizuradidate'ın kullanabileceği özel bir özelliğe sahip olacaksın. Beklemede kal!",
    };

    public static string GetTitle(string? languageCode) => languageCode is not null && titles.TryGetValue(languageCode, out var t) ? t : "";
    public static string GetDesc(string? languageCode) => languageCode is not null && descs.TryGetValue(languageCode, out var d) ? d : "";

    /// <summary>The confirm button's text: the translation of the okay term, whatever the code.</summary>
    public static string GetConfirm(string? languageCode) => ScriptLocalization.Get(ConfirmTerm);
}

/// <summary>
/// The announcement for a chosen segment of players: shown, over all runs, at most as many times as the stored
/// maximum allows. Nothing stores a maximum, so it stays hidden unless a build or configuration sets that key.
/// </summary>
public sealed class Modal_Hype : Component
{
    public Component_Vitr_UITransition? transition;
    public UiLabel? titleLabel, descLabel, confirmLabel;

    /// <summary>The language the texts are picked in (the localization's current code once it reports one).</summary>
    public static Func<string> CurrentLanguageCode = () => "en";

    /// <summary>Shows the announcement when the player is in the segment and it has shown fewer times than allowed.</summary>
    public bool Show(IReadOnlyCollection<string>? segments)
    {
        int shown = Preferences.GetInt(HypeConstants.HYPE_POPUP_SHOWN, 0);
        int max = Preferences.GetInt(HypeConstants.HYPE_POPUP_MAX_SHOW_COUNT, 0);
        if (shown >= max || segments is null || !segments.Contains(HypeConstants.HYPE_SEGMENT)) return false;
        var code = CurrentLanguageCode();
        SetTitle(HypeConstants.GetTitle(code));
        SetDesc(HypeConstants.GetDesc(code));
        SetConfirm(HypeConstants.GetConfirm(code));
        if (transition is not null) transition.Show();
        else Node.SetActive(true);
        Preferences.SetInt(HypeConstants.HYPE_POPUP_SHOWN, shown + 1);
        Preferences.Save();
        VxAnalyticsHelper.SendHypeEvent("hype", "visible");
        return true;
    }

    public void Hide()
    {
        if (transition is not null) transition.Hide();
        else Node.SetActive(false);
        VxAnalyticsHelper.SendHypeEvent("hype", "close");
    }

    public void SetTitle(string text) { if (titleLabel is not null) titleLabel.Text = text; }
    public void SetDesc(string text) { if (descLabel is not null) descLabel.Text = text; }
    public void SetConfirm(string text) { if (confirmLabel is not null) confirmLabel.Text = text; }
}
