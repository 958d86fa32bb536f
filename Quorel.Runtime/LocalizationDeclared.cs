#pragma warning disable CS0169, CS0649, CS0414 // run-time state that nothing fills
using System.Collections;
using System.Globalization;
using Engine;
using Quorel.Core;

namespace Quorel;

// The declared localisation layer. The shell looks texts up in its own menu string table and sets
// the menu font itself, so these services answer nothing.

public static class GameLocalization
{
    public static event Action? LocaleChanged { add { } remove { } }
    public static Func<bool>? EditorReady;
    public static bool IsReady { get; private set; }
    private static readonly Dictionary<string, StringTable>? tables;
    private static readonly HashSet<string>? reported;
    private static Locale? displayedLocale;
    private static List<LevelDefinition>? levelDefinitions;

    /// <summary>Start-up hook of the earliest stage; inert.</summary>
    private static void Reset() { }

    public static string? LocaleCode => null;
    public static string? ResolveTable(string? key) => null;
    public static string? Get(string? key) => null;
    public static string? Format(string? key, params object?[]? values) => null;
    public static string? FormatTemplate(string? key, string? template, object?[]? values) => null;
    public static string? GetListSeparator() => null;
    public static string? LevelTitle(string? id) => null;
    public static string? LevelTitle(LevelData? level) => null;
    public static string? RoomName(LevelData? level, int id) => null;
    public static string? CareerTitle(CareerStage? stage) => null;
    public static string? PlayerName(string? name, bool customized) => null;
    public static string? MessageText(OfficeMessage? message, CompanyOfficeState? office) => null;
    public static string? FormatApprovedReview(OfficeMessage? message, string? feedback) => null;
    public static string? FormatMessage(string? key, string? name, params object?[]? values) => null;
    public static LevelData? FindLevel(string? id) => null;
    public static CultureInfo? ResolveCulture(string? code) => null;
    public static IEnumerator? Initialize() => null;
    private static void SelectedLocaleChanged(Locale? locale) { }
    public static void SetLanguage(string? code) { }
    private static void ConfigureCore() { }
}

/// <summary>Start-up component whose start routine ends at once.</summary>
public class VellixLocalizationStartup : Behaviour
{
}

/// <summary>Marks a static text by its string-table key.</summary>
public class VellixLocalizedText : Behaviour
{
    public string? key;
    public List<Locale>? startupLocales;
    public List<StringTable>? startupTables;

    private string? startupLocale;

    public static string? StartupLocaleCode => null;
    public void Bind(string? value) { }
    public void Refresh() { }
    public void ValidateStartupConfiguration() { }
}

/// <summary>Gives the label on its node the font of the current language.</summary>
public class AutoFontRegister : Behaviour
{
    public string? localeOverride;
    public FontAsset? fixedFont;

    private Label? target;

    public void Refresh() { }
}

/// <summary>Per-language font asset (create entry "多语言字体配置", a new one named "VellixLanguageFonts").</summary>
public class LanguageFontSet : Asset
{
    public class LanguageFont
    {
        public string? localeCode;
        public FontAsset? font;
        public FontAsset? handwrittenFont;
    }

    public List<LanguageFont>? languages;

    public FontAsset? Find(string? code) => null;
    public LanguageFont? FindSet(string? code) => null;
}

public static class VellixFonts
{
    private static LanguageFontSet? configuration;

    public static FontAsset? NativeFont(string? code) => null;
    public static FontAsset? Default => null;
    public static bool IsLocaleConfigured(string? code) => false;
    public static FontAsset? ForText(Label? text, out bool bold, string? localeOverride)
    {
        bold = false;
        return null;
    }
}

/// <summary>Text styles chosen by node-name suffix: "_hand" is handwritten, "_title" is bold.</summary>
public static class VellixTextStyle
{
    public static bool IsPaperText(Node? target) => false;
    public static bool HasHand(string? name) => false;
    public static bool HasTitle(string? name) => false;
    public static void Configure(Label? text, bool title, bool hand) { }
    public static void UseTemplate(Label? target, Label? source) { }
}

/// <summary>Legacy requirement-text asset; the texts now live in the menu string table.</summary>
public class RequirementTextDefinition : Asset
{
    public RequirementTextCatalog? catalog;
}

/// <summary>Start-up locale selector of the localisation system; a stored record without fields.</summary>
public class VellixStartupLocaleSelector
{
    /// <summary>A fixed list of locales.</summary>
    public class LocaleProvider
    {
        public List<Locale>? Locales { get; }

        public LocaleProvider(IEnumerable<Locale>? locales) { }

        public Locale? GetLocale(string? id) => null;
        public void AddLocale(Locale? locale) => throw new NotSupportedException();
        public void RemoveLocale(Locale? locale) => throw new NotSupportedException();
    }

    public Locale? GetStartupLocale(LocaleProvider? availableLocales) => null;
    protected virtual List<string>? GetCommandLineArguments() => null;
    protected virtual string? GetSteamLanguage() => null;
    protected virtual Locale? GetSystemLocale(LocaleProvider? provider) => null;
    public static string? NormalizeSteamCode(string? code) => null;
    public static string? NormalizeCode(string? code) => null;

    /// <summary>The desktop's UI language identifier; there is no such platform call here.</summary>
    private static ushort GetUserDefaultUILanguage() =>
        throw new PlatformNotSupportedException(nameof(GetUserDefaultUILanguage));
}
