using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Text;

/// <summary>A headless engine with a fresh data folder and the localization state cleared before and after.</summary>
public abstract class TextTest : IDisposable
{
    protected readonly HeadlessHost host = HeadlessHost.Start();

    /// <summary>English, German and a right-to-left language; one term without German.</summary>
    public const string FixtureSource =
        "Term\tEnglish|en\tGerman|de\tArabic|ar|rtl\n" +
        "_CurrentLanguageLocalizedName\tEnglish\tDeutsch\tArabi\n" +
        "Script/Button_Okay\tOkay\tOK\tokay 42\n" +
        "Script/Count\tHave {#} of them\tHabe {#} davon\tok {#}\n" +
        "Script/OnlyEnglish\tJust English\t\t\n" +
        "Obj/Chain/Life Flowers\tDreamflowers\tTraumblumen\tdream\n";

    protected TextTest() => Clear();

    protected static void Clear()
    {
        LocalizationManager.Reset();
        LanguageManager.Reset();
        ScriptLocalization.Source = null;
        Application.LanguageOverride = null;
        ProfanityCheck.UseLists(null, null);
        ErrorReporting.ResetForTests();
    }

    protected static void UseFixture() => LocalizationManager.UseSources(LanguageSource.Parse(FixtureSource, "fixture"));

    /// <summary>A new start of the game on the same data folder: the sources are read again and the start-up rule runs.</summary>
    protected static void Restart(string systemLanguage)
    {
        LocalizationManager.Reset();
        LanguageManager.Reset();
        UseFixture();
        Application.LanguageOverride = systemLanguage;
        LanguageManager.Initialize();
    }

    public virtual void Dispose()
    {
        host.Dispose();
        Clear();
        GC.SuppressFinalize(this);
    }
}
