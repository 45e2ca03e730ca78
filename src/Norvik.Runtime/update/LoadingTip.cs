using System.Text.Json;

namespace Norvik;

/// <summary>Localised texts of the update screen, from the shipped table "configI18nLoadingtips".</summary>
public static class LoadingTip
{
    private static Dictionary<string, Dictionary<string, string>>? tips;

    /// <summary>System-language name to the table's language code.</summary>
    public static readonly IReadOnlyDictionary<string, string> languages = new Dictionary<string, string>
    {
        ["Chinese"] = "cn",
        ["ChineseSimplified"] = "cn",
        ["English"] = "en",
        ["Unknown"] = "en",
        ["ChineseTraditional"] = "tw",
        ["French"] = "fr",
        ["German"] = "gr",
        ["Russian"] = "ru",
        ["Portuguese"] = "pt",
        ["Japanese"] = "jp",
        ["Korean"] = "kr",
        ["Vietnamese"] = "vi",
        ["Arabic"] = "ar",
    };

    /// <summary>Reads the table text; replaced in tests.</summary>
    public static Func<string?> TableSource { get; set; } = () => BuiltinResources.LoadText("configI18nLoadingtips");

    /// <summary>The tip in the device language; the English text when that language is missing; the id when nothing fits.</summary>
    public static string GetTip(string id)
    {
        tips ??= Load();
        if (!tips.TryGetValue(id, out var texts))
            return id;
        var code = languages.GetValueOrDefault(UIServices.SystemLanguage(), "en");
        if (texts.TryGetValue(code, out var text))
            return text;
        if (code == "en")
            return id;
        return texts.GetValueOrDefault("en", id);
    }

    /// <summary>Forgets the loaded table, so the next tip reads it again.</summary>
    public static void Reset() => tips = null;

    private static Dictionary<string, Dictionary<string, string>> Load()
    {
        var result = new Dictionary<string, Dictionary<string, string>>();
        var text = TableSource();
        if (string.IsNullOrEmpty(text))
        {
            UIServices.LogWarning("configI18nLoadingtips is missing");
            return result;
        }
        foreach (var row in JsonSerializer.Deserialize<List<Dictionary<string, string>>>(text) ?? [])
        {
            if (row.TryGetValue("id", out var id))
                result[id] = row;
        }
        return result;
    }
}
