namespace Velotrax.Game.State;

/// <summary>
/// Every preference-store key the game uses. Text keys go through <see cref="SaveLoadData"/> with a check copy
/// under the key followed by <see cref="SaveLoadData.checkSuffix"/>; integer keys are plain and unguarded.
/// </summary>
public static class SaveKeys
{
    // ---- text keys, in the order the start-up load reads them ----
    public const string SaveScore = "SaveScore";
    public const string SaveCoin = "SaveCoin";
    public const string SaveKey = "SaveKey";
    public const string SaveSkis = "SaveSkis";
    public const string SaveHeadStart = "SaveHeadStart";
    public const string SaveScoreBooster = "SaveScoreBooster";
    public const string SaveBodyHero = "SaveBodyHero";
    public const string SaveSkisHero = "SaveSkisHero";
    public const string SaveLevelRocket = "SaveLevelRocket";
    public const string SaveLevelPower = "SaveLevelPower";
    public const string SaveLevelMagnet = "SaveLevelMagnet";
    public const string SaveLevelXPoint = "SaveLevelXPoint";
    public const string SaveLevelCable = "SaveLevelCable";
    public const string SaveLevelSkis = "SaveLevelSkis";
    public const string SaveHeroUnlock = "SaveHeroUnlock";
    public const string SaveSkisUnlock = "SaveSkisUnlock";
    public const string SaveBonusFacebook = "SaveBonusFacebook";
    public const string SaveCheckLanguage = "SaveCheckLanguage";
    public const string SaveSetLanguage = "SaveSetLanguage";
    public const string SaveSetVolumeBG = "SaveSetVolumeBG";
    public const string SaveSetVolumeAT = "SaveSetVolumeAT";
    public const string SaveReducedEffect = "SaveReducedEffect";
    public const string SaveSensitivity = "SaveSensitivity";
    public const string SaveCountryEnemy = "SaveCountryEnemy";
    public const string SaveCurvedWorld = "SaveCurvedWorld";
    public const string SaveRateGame = "SaveRateGame";
    public const string SaveCheckInviteFB = "SaveCheckInviteFB";
    public const string SaveIndexTypeTerrain = "SaveIndexTypeTerrain";
    public const string SaveIndexRunTerrain = "SaveIndexRunTerrain";
    public const string SavePointRunTerrain = "SavePointRunTerrain";
    public const string SavePointHeroTerrain = "SavePointHeroTerrain";
    public const string SaveCodeRunTerrain = "SaveCodeRunTerrain";
    public const string SaveGameGuide = "SaveGameGuide";
    public const string SaveOldDay = "SaveOldDay";
    public const string SaveDataMissions = "SaveDataMissions";
    public const string SaveDataChallenge = "SaveDataChallenge";
    public const string SaveDataMissionsOld = "SaveDataMissionsOld";
    public const string SaveDataChallengeOld = "SaveDataChallengeOld";
    public const string NetworkNamePlay = "NetworkNamePlay";
    public const string NetworkNameRoom = "NetworkNameRoom";
    public const string SaveBonusWinFirst = "SaveBonusWinFirst";

    /// <summary>Written with the other settings, never read back.</summary>
    public const string SaveSkyEffect = "SaveSkyEffect";

    /// <summary>The player's two-letter country code (country detection writes it, score requests read it).</summary>
    public const string CodeCountry = "CodeCountry";

    /// <summary>Every text key, in the order the start-up load reads them, then the written-only and foreign ones.</summary>
    public static readonly string[] textKeys =
    {
        SaveScore, SaveCoin, SaveKey, SaveSkis, SaveHeadStart, SaveScoreBooster, SaveBodyHero, SaveSkisHero,
        SaveLevelRocket, SaveLevelPower, SaveLevelMagnet, SaveLevelXPoint, SaveLevelCable, SaveLevelSkis,
        SaveHeroUnlock, SaveSkisUnlock, SaveBonusFacebook, SaveCheckLanguage, SaveSetLanguage, SaveSetVolumeBG,
        SaveSetVolumeAT, SaveReducedEffect, SaveSensitivity, SaveCountryEnemy, SaveCurvedWorld, SaveRateGame,
        SaveCheckInviteFB, SaveIndexTypeTerrain, SaveIndexRunTerrain, SavePointRunTerrain, SavePointHeroTerrain,
        SaveCodeRunTerrain, SaveGameGuide, SaveOldDay, SaveDataMissions, SaveDataChallenge, SaveDataMissionsOld,
        SaveDataChallengeOld, NetworkNamePlay, NetworkNameRoom, SaveBonusWinFirst, SaveSkyEffect, CodeCountry,
    };

    /// <summary>The terrain resume point keys a data-version change forgets ("SavePointHeroTerrain" survives it).</summary>
    public static readonly string[] versionResetKeys =
    {
        SaveIndexTypeTerrain, SaveIndexRunTerrain, SavePointRunTerrain, SaveCodeRunTerrain,
    };

    // ---- plain integer keys ----
    public const string SaveVersionCode = "SaveVersionCode";
    /// <summary>Launch count, at most 1000 (kept by the start-up component).</summary>
    public const string SaveTotalUseGame = "SaveTotalUseGame";

    /// <summary>Date-stamp prefix of the free-hoverboard timer.</summary>
    public const string GetSkis = "GetSkis";
    /// <summary>Date-stamp prefix of the free-key timer.</summary>
    public const string GetKey = "GetKey";

    /// <summary>Component names appended to a date-stamp prefix, in the order a stamp is written.</summary>
    public static readonly string[] dateStampParts = { "Year", "Month", "Day", "Hour", "Minute", "Second" };

    // ---- first-run defaults of the text keys (the value applied when a load yields empty text) ----
    public const string defaultCount = "0";
    public const string defaultSkis = "5";
    public const string defaultHeadStart = "3";
    public const string defaultCode = "001";
    public const string defaultBonusFacebook = "No";
    public const string defaultCheckLanguage = "1";
    public const string defaultLanguage = "EN";
    public const string defaultOn = "1";
    public const string defaultSensitivity = "60";
    public const string defaultCountryEnemy = "1";
    public const string defaultInviteCoins = "5000";
    public const string defaultGameGuide = "YES";
    public const string defaultOldDay = "1;1;2000";
    public const string defaultBonusWinFirst = "0;0;0";
    /// <summary>Prefix of a generated player name ("Play" and 0..999).</summary>
    public const string generatedPlayPrefix = "Play";
    /// <summary>Prefix of a generated room name ("Room" and 0..999).</summary>
    public const string generatedRoomPrefix = "Room";
}

/// <summary>
/// The device's system language to the two-letter code the game stores and matches against the language
/// short codes ("Null" for a language outside the table). Some entries are not country codes of the
/// language (Czech "HK", Greek "JR", Faroese "FU", Basque "US"); the score service receives them as they are.
/// </summary>
public static class SystemLanguageCodes
{
    /// <summary>The code for a language nobody recognises.</summary>
    public const string unknown = "Null";

    // each row: the English name of the language, its ISO 639 codes, and the code it maps to
    private static readonly (string name, string[] iso, string code)[] rows =
    {
        ("Afrikaans", ["af"], "ZA"),
        ("Arabic", ["ar"], "SA"),
        ("Basque", ["eu"], "US"),
        ("Belarusian", ["be"], "BY"),
        ("Bulgarian", ["bg"], "BJ"),
        ("Catalan", ["ca"], "ES"),
        ("Chinese", ["zh"], "CN"),
        ("Chinese (Simplified)", [], "CN"),
        ("Chinese (Traditional)", [], "CN"),
        ("Czech", ["cs"], "HK"),
        ("Danish", ["da"], "DK"),
        ("Dutch", ["nl"], "BE"),
        ("English", ["en"], "US"),
        ("Estonian", ["et"], "EE"),
        ("Faroese", ["fo"], "FU"),
        ("Finnish", ["fi"], "FI"),
        ("French", ["fr"], "FR"),
        ("German", ["de"], "DE"),
        ("Greek", ["el"], "JR"),
        ("Hebrew", ["he", "iw"], "IL"),
        ("Hungarian", ["hu"], "HU"),
        ("Icelandic", ["is"], "IS"),
        ("Indonesian", ["id", "in"], "ID"),
        ("Italian", ["it"], "IT"),
        ("Japanese", ["ja"], "JP"),
        ("Korean", ["ko"], "KR"),
        ("Latvian", ["lv"], "LV"),
        ("Lithuanian", ["lt"], "LT"),
        ("Norwegian", ["no", "nb", "nn"], "NO"),
        ("Polish", ["pl"], "PL"),
        ("Portuguese", ["pt"], "PT"),
        ("Romanian", ["ro"], "RO"),
        ("Russian", ["ru"], "RU"),
        ("Serbo-Croatian", ["sh", "sr", "hr", "bs"], "SP"),
        ("Slovak", ["sk"], "SK"),
        ("Slovenian", ["sl"], "SI"),
        ("Spanish", ["es"], "ES"),
        ("Swedish", ["sv"], "SE"),
        ("Thai", ["th"], "TH"),
        ("Turkish", ["tr"], "TR"),
        ("Ukrainian", ["uk"], "UA"),
        ("Vietnamese", ["vi"], "VN"),
    };

    private static readonly Dictionary<string, string> byLanguage = Build();

    private static Dictionary<string, string> Build()
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, iso, code) in rows)
        {
            d[name] = code;
            foreach (var c in iso) d[c] = code;
        }
        return d;
    }

    /// <summary>
    /// The code for <paramref name="language"/>, given as an ISO 639 code ("fr", "zh") or an English language
    /// name ("French"), either case; a region or script after "-" or "_" is ignored ("pt-BR" is "pt").
    /// </summary>
    public static string ToCountryCode(string? language)
    {
        if (string.IsNullOrWhiteSpace(language)) return unknown;
        var text = language.Trim();
        if (byLanguage.TryGetValue(text, out var code)) return code;
        int cut = text.IndexOfAny(['-', '_']);
        if (cut > 0 && byLanguage.TryGetValue(text[..cut], out code)) return code;
        return unknown;
    }
}
